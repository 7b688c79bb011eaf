namespace Stumpora.Game.Platform.Ads;

/// <summary>How a shown ad ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

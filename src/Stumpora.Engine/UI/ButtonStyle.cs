namespace Stumpora.Engine.UI;

/// <summary>The colour role of a button: the main action, a quieter one, or a risky one.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,
    Danger,
}

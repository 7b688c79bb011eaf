namespace Stumpora.Game.MatchEffects.Views;

/// <summary>One announcement: its kind, what it names (the crash, "50" or "100"), and how long it shows.</summary>
public readonly record struct Announcement(AnnouncementKind Kind, string Text, double Seconds);

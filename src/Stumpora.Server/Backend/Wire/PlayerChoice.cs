using System.Text.Json.Serialization;

namespace Stumpora.Server.Backend.Wire;

/// <summary>The player's team and city, posted to setPlayerChoice.</summary>
public sealed record PlayerChoice(
    [property: JsonPropertyName("UserID")] string? UserID,
    [property: JsonPropertyName("City")] string? City,
    [property: JsonPropertyName("SelectedTeam")] string? SelectedTeam);

namespace Stumpora.Game.Content;

/// <summary>Names and portraits the lobby dresses a computer opponent with, by gender.</summary>
public static class AiOpponents
{
    public static readonly IReadOnlyList<string> MaleNames =
    [
        "Arjun", "Rohan", "Kabir", "Imran", "Dev", "Liam", "Jack", "Noah", "Tariq", "Sanjay",
        "Marcus", "Oliver", "Farhan", "Vikram", "Ethan", "Kieran",
    ];

    public static readonly IReadOnlyList<string> FemaleNames =
    [
        "Priya", "Aisha", "Meera", "Zara", "Ananya", "Sophie", "Emma", "Chloe", "Nadia", "Kavya",
        "Isla", "Riya", "Grace", "Leila", "Tara", "Maya",
    ];

    /// <summary>A set of lists for the shared data asset.</summary>
    public static RandomAiThings Create() => new()
    {
        aiMaleNames = [.. MaleNames],
        aiFemaleNames = [.. FemaleNames],
        aiMaleImages = [.. Enumerable.Range(0, Art.Portraits.PerGender)],
        aiFemaleImages = [.. Enumerable.Range(Art.Portraits.PerGender, Art.Portraits.PerGender)],
    };
}

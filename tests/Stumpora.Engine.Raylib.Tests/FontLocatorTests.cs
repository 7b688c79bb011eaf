/*
 * Checks which font file FontLocator chooses, both on the running machine and in a folder tree
 * built for the test. xunit makes a new instance for each test, so each has its own temporary
 * root, filled through Touch and deleted by Dispose. The overload of Find with arguments takes the
 * folders to search and a callback that may name a font path.
 */
namespace Stumpora.Engine.Raylib.Tests;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("stumpora-fonts-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void The_machine_search_returns_an_existing_ttf_or_nothing()
    {
        var found = FontLocator.Find();
        // Finding nothing passes here; only a path that is returned gets checked.
        if (found is not null)
        {
            Assert.True(File.Exists(found));
            Assert.EndsWith(".ttf", found, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void The_game_ships_its_face_with_its_licence_and_uses_it_before_the_machines()
    {
        Assert.True(File.Exists(FontLocator.ShippedFont), "the shipped face is missing from the build");
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(FontLocator.ShippedFont)!, "DejaVuSans-LICENSE.txt")), "the face is shipped without its licence");
        Assert.Equal(FontLocator.ShippedFont, FontLocator.Find());
    }

    [Fact]
    public void The_display_face_ships_with_its_licence()
    {
        Assert.True(File.Exists(FontLocator.ShippedDisplayFont), "the display face is missing from the build");
        var licence = Path.Combine(Path.GetDirectoryName(FontLocator.ShippedDisplayFont)!, "LeagueSpartan-LICENSE.txt");
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(licence), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bold_face_deep_in_a_folder_wins_over_a_regular_one()
    {
        var regular = Touch("a", "DejaVuSans.ttf");
        var bold = Touch(Path.Combine("b", "truetype", "dejavu"), "DejaVuSans-Bold.ttf");

        // The callback answers null, so the folders alone decide. The bold file lies three folders
        // down and the regular one only one, so weight must count for more than depth.
        Assert.Equal(bold, FontLocator.Find([_root], _ => null));
        File.Delete(bold);
        Assert.Equal(regular, FontLocator.Find([_root], _ => null));
    }

    [Fact]
    public void Font_config_answers_only_count_when_they_name_an_existing_ttf()
    {
        var other = Touch("x", "Other.ttf");
        // A folder that does not exist leaves the callback as the only source.
        string[] missing = [Path.Combine(_root, "nowhere")];

        Assert.Null(FontLocator.Find(missing, _ => Path.Combine(_root, "gone.ttf")));
        // This file does exist, so only its extension can rule it out.
        Assert.Null(FontLocator.Find(missing, _ => Touch("x", "Bitmap.pcf")));
        Assert.Equal(other, FontLocator.Find(missing, _ => other));
    }

    private string Touch(string folder, string file)
    {
        var dir = Path.Combine(_root, folder);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, file);
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }
}

/*
 * Runs one round trip of the window's place through a temporary home folder: no file yet, then a
 * saved place, then unreadable text.
 */
using System.Numerics;
using Stumpora.Engine.Raylib;
using Stumpora.Engine.Storage;

namespace Stumpora.Tests.Layout;

public class WindowMemoryTests
{
    [Fact]
    public void The_window_place_is_kept_between_runs_and_a_damaged_file_gives_the_default()
    {
        var home = Directory.CreateTempSubdirectory("stumpora-window").FullName;
        try
        {
            var paths = GamePaths.Under(home);
            Assert.Null(WindowMemory.Load(paths));
            var place = new WindowPlace(new Vector2(40, 60), new Vector2(1100, 700));
            WindowMemory.Save(paths, place, TextWriter.Null);
            Assert.Equal(place, WindowMemory.Load(paths));
            // Overwrites the file Save has just written, so the null below comes from its content
            // and not from a missing file.
            File.WriteAllText(paths.ConfigFile(WindowMemory.FileName), "garbage");
            Assert.Null(WindowMemory.Load(paths));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}

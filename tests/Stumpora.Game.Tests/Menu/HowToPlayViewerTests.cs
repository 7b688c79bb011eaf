/*
 * Walks the how-to-play viewer in the main menu scene through its pages. The current number,
 * button caption, dots and back button must move together in both directions.
 */
using Stumpora.Engine.Headless;
using Stumpora.Engine.Storage;
using Stumpora.Game.Menu;

namespace Stumpora.Game.Tests.Menu;

public class HowToPlayViewerTests
{
    [Fact]
    public void The_viewer_pages_through_its_clips_and_closes_after_the_last()
    {
        using var host = GameServices.CreateHost(new HeadlessPlatform(), StoredSettings.InMemory(), 3);
        host.LoadScene(host.Scenes.IndexOf(MainMenuManager.SceneName), GameServices.AddLongLived);
        host.RunFrame();
        var viewer = host.CurrentScene!.Find<TutorialManager>()!;
        // Cutting the list to three clips makes index 2 the last page, whatever the real number
        // is.
        viewer.videoClip.RemoveRange(3, viewer.videoClip.Count - 3);

        viewer.OpenTutorial();
        Assert.Equal((0, "Next", true, false), (viewer.currentNo, viewer.next, viewer.videoPlayer, viewer.Backbutton));
        Assert.Equal(TutorialManager.wakeUpColor, viewer.Dots[0]);
        viewer.NextVideo();
        Assert.Equal((1, "Next", true), (viewer.currentNo, viewer.next, viewer.Backbutton));
        viewer.NextVideo();
        Assert.Equal((2, "Finish"), (viewer.currentNo, viewer.next));
        Assert.Equal(TutorialManager.wakeUpColor, viewer.Dots[2]);
        viewer.PreviousVideo();
        Assert.Equal((1, "Next"), (viewer.currentNo, viewer.next));
        viewer.NextVideo();
        // From page 1 the first call reaches page 2 and the second, on "Finish", closes the
        // viewer.
        viewer.NextVideo();
        Assert.False(viewer.videoPlayer);

        viewer.OpenTutorial();
        viewer.SkipVideo();
        // Skipping closes at once and leaves the number at 0.
        Assert.Equal((0, false), (viewer.currentNo, viewer.videoPlayer));
        host.RunFor(2);
        // The frame must stay inside the first clip even after two more seconds.
        Assert.InRange(viewer.CurrentFrame, 0, viewer.videoClip[0].FrameCount - 1);
    }
}

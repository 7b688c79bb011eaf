/*
 * Toggles the mini map between its small and big rectangles, running frames between calls.
 */
namespace Stumpora.Game.Tests.MatchEffects;

public class MiniMapTests
{
    [Fact]
    public void The_mini_map_grows_over_the_board_and_back_and_its_button_waits_meanwhile()
    {
        using var m = new MatchHarness();
        var ui = m.Ui;
        ui.AerialviewCall();
        Assert.False(ui.boardButtonInteractable);
        // A second call during the growth does not turn it round: the map still ends big a second
        // later.
        ui.AerialviewCall();
        m.Run(0.1);
        Assert.InRange(ui.aerialGrow, 0.01f, 0.99f);
        m.Run(1);
        Assert.True(ui.ispopupbig);
        Assert.Equal(ui.AerialViewBigBoard, ui.AerialRect);
        Assert.True(ui.boardButtonInteractable);

        ui.AerialviewCall();
        m.Run(1);
        Assert.False(ui.ispopupbig);
        Assert.Equal(ui.AerialViewSmallBoard, ui.AerialRect);
    }
}

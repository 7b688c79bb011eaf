using Stumpora.Game.Match;

namespace Stumpora.Game.Tests.Match;

public class DiceFaceTests
{
    [Fact]
    public void A_roll_that_ends_while_refused_faces_are_still_being_redrawn_reports_a_face_that_stands()
    {
        // The hardest state: 15 boxes behind, only 4 and 6 stand, and a redraw gives 4 one time in six.
        // A roll as short as two frames ends inside most such runs of redraws.
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var m = new MatchHarness(seed);
            Assert.True(m.RunUntil(() => !m.Game.gameStop && m.Ui.diceInteractable, 5));
            m.Scene.Find<AIManager>()!.enabled = false;
            var dice = m.Scene.Find<Dice>()!;
            var manager = m.Scene.Find<DiceManager>()!;
            dice.rollAnimationSeconds = 2f / 60f;
            var (p1, p2) = (m.Players.player1, m.Players.player2);
            var board = m.Scene.Find<BoardManager>()!;
            p1.currentPlayerPosBox = 30;
            p1.position = board.GetBoxPositionAt(29);
            p2.currentPlayerPosBox = 45;
            p2.position = board.GetBoxPositionAt(44);

            m.Game.DiceButton();
            Assert.True(manager.rolling);
            Assert.True(m.RunUntil(() => !manager.rolling, 2));

            var shown = dice.ShownValue;
            Assert.True(shown is 4 or 6, $"seed {seed}: the die showed {shown}, a face the rule refuses here");
            Assert.Equal(30 + shown, p1.currentPlayerPosBox);
        }
    }
}

/*
 * Gives the match's controllers and views one object to call, and passes each call on to the
 * collaborator that does the work. Turn, move, end-of-match, computer and network calls go to the
 * turns, moves, end, computer and relay objects; simpler ones go straight to the player, score,
 * board, time, power or camera objects. Those collaborators are injected by the scene, so the
 * calls that need them work only once they have been resolved. Sound and the tutorial are
 * optional, and calls to them do nothing when they are absent. Little is decided here beyond which
 * player number counts as current and which wallet field a used power lowers.
 */
using System.Numerics;
using Stumpora.Game.Account;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Match;

// The match's operations where its controllers and views call them; the work is done by the
// turn flow, the moves, the end of the match, the computer's choices and the online relay.
public sealed partial class GameManager
{
    /// <summary>
    /// The wait between an online turn event and the start of the named player's turn. The busy and
    /// free-hit flags are cleared only after it, so changing it also moves the moment the die is
    /// given back.
    /// </summary>
    public const float OnlineHandOverSeconds = 2f;
    public const float BackgroundLossSeconds = 2f;

    /// <summary>
    /// A test for Loss alone does not match LossOnLivesAfterEqualRuns, so code that asks whether
    /// the player lost must check both values.
    /// </summary>
    public enum OutcomeKind
    {
        Win,
        Loss,
        LossOnLivesAfterEqualRuns,
        Draw,
    }

    /// <summary>
    /// As a struct it has a default value that skips the constructor: Kind reads as Win, Player as
    /// 0, and Anim and Text are null. Use only values built by a decision.
    /// </summary>
    public readonly record struct Outcome(OutcomeKind Kind, int Player, string Anim, string Text, string? Status = null);

    /// <summary>The diagnostic status line of an online match.</summary>
    public string StatusLine { get; set; } = "";

    /// <summary>Chat items sent by this device in this match.</summary>
    public int chatSent => relay.chatSent;

    /// <summary>
    /// An unset key falls back to 0 and so reads as off here, while AssignPowers reads the same key
    /// with a fallback of 1.
    /// </summary>
    internal bool TutorialOn => Settings.GetInt(StoredKeys.Tutorial, 0) == 1;

    /// <summary>The player who moves on this device: the player to move against the computer, the local player online.</summary>
    public int currentPlayer() => isAI ? playerManager.currentPlayer : playerManager.localPlayerNo;

    /// <summary>
    /// Sound may be null, in which case the cue is dropped and callers need no check of their own.
    /// </summary>
    public void PlaySound(SoundCue cue) => Sound?.PlaySfx(cue);

    public void ZoomInOnPlayer(Player piece, float size) => zoom.ZoomInOnPlayer(piece, size);

    public void ZoomOutFromPlayer() => zoom.ZoomOutFromPlayer();

    /// <summary>Lowers a stored power inventory (never below 0) and saves the record on the device.</summary>
    public void SavePower(string power, int totalPower)
    {
        // totalPower is the amount used, passed as a positive number and negated here: "Boomerang"
        // with 2 gives a change of -2 on Boomerang alone. Names are matched exactly, and any
        // string other than the first two lowers Shield, so a new power needs its own arm.
        var spent = power switch
        {
            "PlusOne" => new WalletChange(PlusOne: -totalPower),
            "Boomerang" => new WalletChange(Boomerang: -totalPower),
            _ => new WalletChange(Shield: -totalPower),
        };
        PlayerData.Wallet.Change(WalletReason.PowerUse, spent, PlayerData.Wallet.CurrentMatch, RecordSave.Device);
    }

    // Turn flow.
    public void StartTheGame() => turns.StartTheGame();

    public void DiceButton() => turns.DiceButton();

    public void diceClicked() => turns.diceClicked();

    public void FreeHit(bool isNegative) => turns.FreeHit(isNegative);

    public void ShowFreeHitOpponent() => turns.ShowFreeHitOpponent();

    public void TurnEnded() => turns.TurnEnded();

    /// <summary>
    /// turnNo is the player who moves next, not the one who has finished: when player 1 ends a
    /// turn, 2 is sent, and the device whose local number is 2 takes the die.
    /// </summary>
    public void CheckTurn(int turnNo) => turns.CheckTurn(turnNo);

    public void changePlayer() => playerManager.changePlayer();

    /// <summary>
    /// Online this passes the local player's number whoever is to move; against the computer it
    /// passes the side to move.
    /// </summary>
    public void startTimer() => timeManager.StartTimer(currentPlayer());

    public void CheckAITurn() => turns.CheckAITurn();

    public void AiTurn() => turns.AiTurn();

    public void DiceRollInteraction(int interaction) => turns.DiceRollInteraction(interaction);

    public void OpenPlayerStuff(bool isOpen) => turns.OpenPlayerStuff(isOpen);

    public void StartPowerTimer() => timeManager.StartPowertimer();

    public void PowerTimerFinish() => turns.PowerTimerFinish();

    public void OpenPowerButtons(int side) => turns.OpenPowerButtons(side);

    public void ClosePowerButtons() => powerManager.DisableAllPowerButtons();

    public void StopTimerInGame() => timeManager.StopTimer();

    public void PlayerTurnTutorial() => tutorial?.PlayerTurnTutorial();

    public void CloseTutorialPanels() => tutorial?.CloseDiePanels();

    public void RewindTutorial() => tutorial?.Rewind();

    // Moves.
    public void diceRollComplete(int steps) => moves.diceRollComplete(steps);

    public void rewindCardComplete(int steps, int playerNo) => moves.rewindCardComplete(steps, playerNo);

    /// <summary>
    /// The arguments change places: player first here, steps first in PlayerManager. Both are ints,
    /// so the compiler will not catch a swap.
    /// </summary>
    public void MoveSpecificPlayerToItsPos(int playerNo, int steps) => playerManager.MovePlayerOnServer(steps, playerNo);

    public void AddScore(int playerNo, int totalSteps) => moves.AddScore(playerNo, totalSteps);

    public void HealthDecrease(int playerNo) => moves.HealthDecrease(playerNo);

    /// <summary>
    /// Sides are relative to the device: online with local player 2, SideOf(2) is 1 and SideOf(1)
    /// is 2. Convert a player number before using it as a scoreboard side.
    /// </summary>
    public int SideOf(int playerNo) => moves.SideOf(playerNo);

    public Player? SidePiece(int side) => moves.SidePiece(side);

    public void DecreaseMoves() => scoreManager.SubtractMoves();

    public void DecreaseMovesWithValue(int balls) => scoreManager.DecreaseMovesbasedOnBalls(balls);

    public void ScoreUpdate() => scoreManager.ScoreUpdate();

    public void CheckOvers() => scoreManager.CheckOvers();

    public bool checkCrashBoard() => moves.checkCrashBoard();

    public bool checkCrashPlayer() => playerManager.checkPlayerCrashedWithPlayer();

    public bool checkwarnings() => boardManager.checkwarning();

    public Vector2 getDefaultZeroPositionOfBoard() => boardManager.GetBoxPositionAt(0);

    public void SetCrashPoints() => boardManager.SetCrashPosition();

    public IReadOnlyList<int> GetCrashPointsAsSteps() => boardManager.GetCrashPosition();

    public void AssignCrashPointsToClient(IReadOnlyList<int> crashPosSteps) => boardManager.AssignCrashPointsToClient(crashPosSteps);

    public void DropTiles() => moves.DropTiles();

    public void reached50_100(string reached) => moves.reached50_100(reached);

    /// <summary>The century reward for the player who reached it.</summary>
    public void addPower(Vector2 fromPos) => powerRewards.AddPowerReward(fromPos, 0, 0);

    public void ShowBoardCrashAnimation(Player piece) => moves.ShowBoardCrashAnimation(piece);

    public void ShowBoardOutAnimation(Player piece) => moves.ShowBoardOutAnimation(piece);

    public void ShowStepBubble(Player piece, int count) => moves.ShowStepBubble(piece, count);

    public void ShowWarningCrashAnimation() => moves.ShowWarningCrashAnimation();

    public void LeaveGlow(int playerNo, Vector2 at) => moves.LeaveGlow(playerNo, at);

    public void UpdateAerialView(int playerNo, int steps, int box) => moves.UpdateAerialView(playerNo, box);

    public void PlaceLegendMarkers(Vector2 at) => moves.PlaceLegendMarkers(at);

    public void PlayRewindCardAppearAnim() => moves.PlayRewindCardAppearAnim();

    public void openRewindCard() => moves.openRewindCard();

    /// <summary>A power card: the granted power flies to its button.</summary>
    public void AddPowerRC(Vector2 fromPos, int tempvalue, int cardstate) =>
        powerRewards.AddPowerRewindCard(fromPos, 0, 0, tempvalue, cardstate);

    public bool playerCrashCheckProbablity(int steps) => moves.playerCrashCheckProbablity(steps);

    /// <summary>
    /// Works on plain counts, so the rule can be tried without a running match. With the mover at 4
    /// and the other piece at 7, a 3 is refused because 4 + 3 would land on that piece; a 5 is
    /// refused below box 10 or when no rewind cards are left.
    /// </summary>
    public static bool IsRefused(int m, int o, int s, int rewindCardsLeft) => MatchMoves.IsRefused(m, o, s, rewindCardsLeft);

    // End of the match.
    public void GameComplete(float delay) => end.GameComplete(delay);

    public void GameComplete(int player, string playerAnim, string status) => end.GameComplete(player, playerAnim, status);

    public void checkWhoWon() => end.checkWhoWon();

    /// <summary>
    /// Lives and runs are given as own and other, not by player number. All are ints, so a swapped
    /// pair compiles and turns the result round.
    /// </summary>
    public static Outcome Decide(bool againstComputer, int localPlayerNo, int ownLives, int otherLives, int ownRuns, int otherRuns) =>
        MatchEnd.Decide(againstComputer, localPlayerNo, ownLives, otherLives, ownRuns, otherRuns);

    public PrizeClaim AssignValuesPlayerData(bool win) => end.AssignValuesPlayerData(win);

    public WalletBooking? PrizeBooking => end.PrizeBooking;

    // The computer's choices.
    public void PowerWindowFirstFrame() => computer.PowerWindowFirstFrame();

    public bool PlusOneUseByAi() => computer.PlusOneUseByAi();

    public void BoomerangandOutNotoutUsebyAi() => computer.BoomerangandOutNotoutUsebyAi();

    // The online relay.
    public void OnMoveEvent(int steps, int playerNo, int player1Pos, int player2Pos) => relay.OnMoveEvent(steps, playerNo, player1Pos, player2Pos);

    /// <summary>
    /// The positions are the boxes after the move: piece 1 going from 12 by 4 with piece 2 on 9
    /// sends 16 and 9. OnMoveEvent compares them with the boxes shown to recognise an echo. It
    /// takes steps before playerNo, the reverse of this order.
    /// </summary>
    public void MovePlayerOnServer(int playerNo, int Steps, int player1Pos, int player2Pos) => relay.MovePlayerOnServer(playerNo, Steps, player1Pos, player2Pos);

    public void notifyServerToRollDice(int diceNumber) => relay.notifyServerToRollDice(diceNumber);

    /// <summary>
    /// The incoming half of the pair with notifyServerToRollDice: that one sends this device's
    /// roll, this one shows a roll that was received.
    /// </summary>
    public void DiceChangeFromServer(int diceNumber) => relay.DiceChangeFromServer(diceNumber);

    public void startPowerAnimFromServer(int powerNo, string? outOrNotOutText = null) => relay.startPowerAnimFromServer(powerNo, outOrNotOutText);

    public void powersValueServer(int plusone, int boomerang, int shield) => relay.powersValueServer(plusone, boomerang, shield);

    public void SetBoardStateOnServer(string player1Pos, string player2Pos, string playerTurn) => relay.SetBoardStateOnServer(player1Pos, player2Pos, playerTurn);

    public void AssignRewindCardOnServer(int rewindNo) => relay.AssignRewindCardOnServer(rewindNo);

    public void OpenServerRewindCard(int cardNo) => relay.OpenServerRewindCard(cardNo);

    public void SendChatMessageToServer(int chat, int playerNo, bool isEmoji) => relay.SendChatMessageToServer(chat, playerNo, isEmoji);

    public void RecieveChatMessageFromServer(int chat, int playerNo, bool isEmoji) => relay.RecieveChatMessageFromServer(chat, playerNo, isEmoji);
}

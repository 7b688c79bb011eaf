using System.Globalization;
using Stumpora.Game.Content;
using Stumpora.Protocol;

namespace Stumpora.Game.Online;

public sealed partial class MultiPlayerController
{
    public const int MaxNameLength = 32;
    public const int MaxStepsPerMove = 100;

    /// <summary>Applies one received event, after checking that its values are in range and fit the match.</summary>
    private void Apply(RoomEventChannel.Incoming e)
    {
        string? why;
        try
        {
            why = ApplyOrRefuse(e);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or KeyNotFoundException)
        {
            // An event the match cannot take in its present state must not stall the queue behind it.
            why = "applying it failed: " + ex.Message;
        }
        if (why is not null)
        {
            Channel?.Drop(e, why);
        }
    }

    /// <summary>Null when applied; otherwise why the event was dropped.</summary>
    private string? ApplyOrRefuse(RoomEventChannel.Incoming e)
    {
        var p = e.Payload;
        if (_localFinal is not null && ChangesState(e.Code))
        {
            if (e.Code == MatchEventCode.StateCheck && MatchState.FromWire(p) is { } late)
            {
                // Kept for the record of balls; the final agreement decides the board now.
                BallStates.Add(late);
                return null;
            }
            return "it came after this device's final state";
        }
        switch (e.Code)
        {
            case MatchEventCode.Move:
                return ApplyMove(p);
            case MatchEventCode.CrashPoints:
                return ApplyCrashPoints(p);
            case MatchEventCode.Dice when Int(p) is { } face && face is >= 0 and <= 5:
                playerStatus = "Dice Number " + face.ToString(CultureInfo.InvariantCulture);
                gameManager.DiceChangeFromServer(face);
                return null;
            case MatchEventCode.Turn when Item(p, 0) is { } turn && turn is 1 or 2:
                gameManager.CheckTurn(turn);
                playerStatus += "Player  " + turn.ToString(CultureInfo.InvariantCulture) + " Turn";
                return null;
            case MatchEventCode.Name when p is string { Length: <= MaxNameLength } name:
                AssignOpponentName(name);
                return null;
            case MatchEventCode.TimerStart:
                gameManager.timeManager.StartTimer(RemotePlayerNo);
                return null;
            case MatchEventCode.TimerStop:
                if (!gameManager.isPlayerTurn)
                {
                    gameManager.timeManager.StopTimer();
                }
                return null;
            case MatchEventCode.Picture when p is string { Length: <= 2048 } address:
                opponentUserIDFB = address;
                return null;
            case MatchEventCode.Chat when Item(p, 0) is { } chat && Flag(p, 2) is { } emoji
                && chat >= 0 && chat < (emoji ? ChatContent.EmojiNames.Count : ChatContent.Phrases.Count):
                playerStatus = "Recieving Chat ";
                // A muted opponent's item is taken in and acknowledged like any other, and never shown.
                if (_mute is not { IsMuted: true })
                {
                    gameManager.RecieveChatMessageFromServer(chat, RemotePlayerNo, emoji);
                }
                return null;
            case MatchEventCode.RewindCard when Int(p) is { } card && card >= 0 && card < RewindCardDeck.Create().Count:
                gameManager.OpenServerRewindCard(card);
                return null;
            case MatchEventCode.BoardSnapshot:
                return null;
            case MatchEventCode.Power when Item(p, 0) is { } power && power is >= 1 and <= 3:
                playerStatus += "Recieved Anim Update";
                gameManager.startPowerAnimFromServer(power, Part(p, 1) as string);
                return null;
            case MatchEventCode.GameStart:
                playerStatus += "Recieved Game Start";
                if (!_gameStarted)
                {
                    _gameStarted = true;
                    gameManager.StartTheGame();
                }
                return null;
            case MatchEventCode.Balls when Int(p) is { } balls && balls is >= 0 and <= MatchState.MaxCount:
                gameManager.DecreaseMovesWithValue(balls);
                return null;
            case MatchEventCode.FreeHit:
                gameManager.ShowFreeHitOpponent();
                return null;
            case MatchEventCode.GameComplete:
                return ReceiveGameComplete(p);
            case MatchEventCode.PowerLimits when Item(p, 0) is { } plusOne && Item(p, 1) is { } boomerang && Item(p, 2) is { } shield
                && new[] { plusOne, boomerang, shield }.All(v => v is >= 0 and <= 99):
                gameManager.powersValueServer(plusOne, boomerang, shield);
                return null;
            case MatchEventCode.Team when Int(p) is { } team && team >= 0 && team < gameManager.header.TeamLogoCount:
                Log.Info("Team No " + team.ToString(CultureInfo.InvariantCulture));
                gameManager.AssignPlayersTeam(2, team);
                return null;
            case MatchEventCode.CenturyReward when Int(p) is { } reward && reward is 0 or 1:
                Log.Info("Century " + reward.ToString(CultureInfo.InvariantCulture));
                gameManager.powerRewards.AddPowerReward(gameManager.boardManager.GetBoxPositionAt(100), 1, reward);
                return null;
            case MatchEventCode.RewindPower when Item(p, 0) is { } granted && granted is 0 or 1 && Flag(p, 1) is { } state:
                Log.Info("Rewind_Power " + granted.ToString(CultureInfo.InvariantCulture));
                var from = gameManager.playerManager.PieceOf(RemotePlayerNo).position;
                gameManager.powerRewards.AddPowerRewindCard(from, 1, granted, 0, state ? 1 : 0);
                return null;
            case MatchEventCode.Rematch when Int(p) is { } answer:
                return _rematch?.Receive(answer) ?? "no rematch is offered here";
            case MatchEventCode.StateCheck:
                if (MatchState.FromWire(p) is not { } theirs)
                {
                    return "the state is malformed or out of range";
                }
                CompareAndHeal(theirs, "ball");
                BallStates.Add(theirs);
                return null;
            default:
                return "its values are missing or out of range";
        }
    }

    /// <summary>
    /// Events that change the board, runs, wickets, balls or powers. Once this device has sent its
    /// final state they are not applied: both devices end on one final, and a late power must not
    /// move one of them off it.
    /// </summary>
    private static bool ChangesState(byte code) => code is MatchEventCode.Move or MatchEventCode.CrashPoints or MatchEventCode.Dice
        or MatchEventCode.Turn or MatchEventCode.Power or MatchEventCode.RewindCard or MatchEventCode.RewindPower
        or MatchEventCode.Balls or MatchEventCode.FreeHit or MatchEventCode.CenturyReward or MatchEventCode.PowerLimits
        or MatchEventCode.StateCheck or MatchEventCode.TimerStart;

    private string? ApplyMove(object? p)
    {
        if (Item(p, 0) is not { } steps || Item(p, 1) is not { } mover || Item(p, 2) is not { } box1 || Item(p, 3) is not { } box2)
        {
            return "a move needs four whole numbers";
        }
        if (mover is not (1 or 2) || Math.Abs(steps) > MaxStepsPerMove || box1 is < 0 or > MatchState.MaxCount || box2 is < 0 or > MatchState.MaxCount)
        {
            return "a move out of range";
        }
        // The die's word is checked on the move's own steps, before anything below adjusts them.
        gameManager.diceManager.Ledger.NoteMove(mover, steps);
        var pm = gameManager.playerManager;
        var target = mover == 1 ? box1 : box2;
        var piece = pm.PieceOf(mover);
        if (pm.player1.currentPlayerPosBox == box1 && pm.player2.currentPlayerPosBox == box2)
        {
            return null; // already there: a copy of a move this device made
        }
        playerStatus += "Updating" + box1.ToString(CultureInfo.InvariantCulture) + "  " + box2.ToString(CultureInfo.InvariantCulture);
        if (piece.currentPlayerPosBox + steps != target)
        {
            // The mover's box is the mover's word: walk there, and let the state check settle the rest.
            Log.Warning($"Move of player {mover} to {target} found the piece at {piece.currentPlayerPosBox}; walking there");
            steps = target - piece.currentPlayerPosBox;
        }
        gameManager.MoveSpecificPlayerToItsPos(mover, steps);
        return null;
    }

    private string? ApplyCrashPoints(object? p)
    {
        if (p is not object?[] list || list.Length is 0 or > Match.BoardManager.CrashPointCount || list.Any(v => Int(v) is not (>= 1 and <= 99)))
        {
            return "crash points out of range";
        }
        if (gameManager.GetCrashPointsAsSteps().Count > 0)
        {
            return "the crash points are already placed";
        }
        playerStatus += "\n Assigning Crash Points";
        gameManager.AssignCrashPointsToClient([.. list.Select(v => Int(v)!.Value)]);
        return null;
    }

    private void AssignOpponentName(string name)
    {
        nickNameOpponent = name;
        _dataManagerScriptable.GuestPlayerData.NameOpponent(name);
        Log.Info("Assigning Opponent NickName " + name);
        StartCoroutine(WriteNameLater());
    }

    private System.Collections.IEnumerator WriteNameLater()
    {
        yield return new Engine.Routines.WaitForSeconds(0.5);
        _uiController?.NameOpponent(nickNameOpponent);
    }

    /// <summary>A whole number, from an integer or its decimal text (the two forms the wire gives).</summary>
    private static int? Int(object? value) => value switch
    {
        int i => i,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
        _ => null,
    };

    private static object? Part(object? list, int index) => list is object?[] items && index < items.Length ? items[index] : null;

    private static int? Item(object? list, int index) => Int(Part(list, index));

    private static bool? Flag(object? list, int index) => Part(list, index) as bool?;
}

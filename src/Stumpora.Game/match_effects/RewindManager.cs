using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Content;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>Draws a rewind card, shows it for 3 s and applies it exactly once.</summary>
public sealed class RewindManager : Behaviour, IRewindCards
{
    [Resolved] private AnimManager _animManager { get; set; } = null!;

    public const float DisplaySeconds = 3f;
    public const int TutorialFirstCard = 5;
    public const int TutorialSecondCard = 42;

    public List<rewindCards> rewindCards_ { get; internal set; } = [.. RewindCardDeck.Create()];
    public int tutorialrewindnumber { get; private set; }
    public int cardNo { get; private set; }
    public bool cardCompleteOnce { get; internal set; }
    public RoutineHandle? cardRoutine;

    /// <summary>The card panel as shown: open, its lines, face and pictures.</summary>
    public bool RewindCardImage { get; private set; }
    public string story1 { get; private set; } = "";
    public string story2 { get; private set; } = "";
    public string reactionText { get; private set; } = "";
    public bool story1Visible { get; private set; }
    public bool powerImageVisible { get; private set; }
    public bool freeHitBadge { get; private set; }
    public bool happyFace { get; private set; }
    public int faceIndex { get; private set; }
    public readonly int happyFaces = 4;
    public readonly int sadFaces = 4;

    /// <summary>Cards drawn this match: movement, free hit, plus one, shield (for the designers' reports).</summary>
    public readonly int[] drawnByKind = new int[4];

    [Resolved] private GameManager _game { get; set; } = null!;

    public rewindCards Current => rewindCards_[cardNo];

    private int _cardsShown;

    /// <summary>Draws on the drawer's device: the lesson's two cards in the tutorial, else at random.</summary>
    public void GetTheCard()
    {
        cardCompleteOnce = true;
        int index;
        var tutorial = _game.Settings.GetInt(StoredKeys.Tutorial, 0) == 1;
        if (tutorial && tutorialrewindnumber == 0)
        {
            index = TutorialFirstCard;
            tutorialrewindnumber = 1;
        }
        else if (tutorial && tutorialrewindnumber == 1)
        {
            index = TutorialSecondCard;
            tutorialrewindnumber = 0;
        }
        else
        {
            index = Random.Range(0, rewindCards_.Count);
        }
        cardNo = index;
        Count(rewindCards_[index]);
        if (_game.isAI)
        {
            cardRoutine = StartCoroutine(waitForCard(cardNo));
            return;
        }
        if (_game.isPlayerTurn)
        {
            cardRoutine = StartCoroutine(waitForCard(cardNo));
        }
        _game.AssignRewindCardOnServer(cardNo);
    }

    /// <summary>The opponent drew card <paramref name="cardNO"/>: show it here.</summary>
    public void GetCardFromServer(int cardNO)
    {
        if (cardNO < 0 || cardNO >= rewindCards_.Count)
        {
            Log.Warning($"Rewind card {cardNO} does not exist; ignored.");
            return;
        }
        cardCompleteOnce = true;
        cardNo = cardNO;
        cardRoutine = StartCoroutine(waitForCard(cardNo));
    }

    public IEnumerator waitForCard(int cardNo)
    {
        var card = rewindCards_[cardNo];
        RewindCardImage = true;
        story1 = card.story;
        story2 = card.story2;
        reactionText = card.reactionText;
        Cardset();
        _game.PlaySound(card.isPositive ? SoundCue.Yeah : SoundCue.Oops);
        yield return new WaitForSeconds(DisplaySeconds);
        cardComplete();
    }

    /// <summary>Applies the card in play; a second call for the same card does nothing.</summary>
    public void cardComplete()
    {
        if (!cardCompleteOnce)
        {
            return;
        }
        cardCompleteOnce = false;
        RewindCardImage = false;
        StopCoroutine(cardRoutine);
        var card = rewindCards_[cardNo];
        var pm = _game.playerManager;
        var drawer = _game.currentPlayer();
        var other = drawer == 1 ? 2 : 1;
        var drawerDevice = _game.isAI || _game.isPlayerTurn;
        if (card.ismovement)
        {
            var moved = card.isPositive ? drawer : other;
            if (!_game.isAI)
            {
                freeHitBadge = card.isfreehit;
                // On the other device the drawer is the opponent.
                moved = _game.isPlayerTurn ? moved : (card.isPositive ? pm.remotePlayerNo : pm.localPlayerNo);
            }
            if (card.isfreehit)
            {
                pm.PieceOf(moved).GrantFreeHit();
            }
            if (drawerDevice)
            {
                _game.rewindCardComplete(card.steps, moved);
            }
        }
        else if (card.isplusone || card.isshield)
        {
            if (drawerDevice)
            {
                _game.AddPowerRC(pm.PieceOf(pm.tempCurrentPlayer).position, card.isplusone ? 0 : 1, card.isPositive ? 1 : 0);
            }
        }
        else
        {
            // A card of no kind has nothing to follow it: give the die back.
            _game.ReleasePlayer();
        }
        _animManager.blurImage = false;
    }

    /// <summary>Chooses the panel's pictures and face for the card in play.</summary>
    public void Cardset()
    {
        var card = rewindCards_[cardNo];
        // The faces are looks only. Online a source of their own keeps the match's draws the same on
        // a device that shows the opponent's card a frame earlier or later.
        var looks = _game.isAI ? Random : new Engine.SeededRandom(((ulong)cardNo * 2654435761UL) + (ulong)_cardsShown++);
        var happy = looks.Range(0, happyFaces);
        var sad = looks.Range(0, sadFaces);
        story1Visible = card.ismovement;
        powerImageVisible = !card.ismovement && (card.isplusone || card.isshield);
        freeHitBadge = card.ismovement && card.isfreehit;
        var favoursHere = card.isPositive;
        if (!_game.isAI && card.ismovement)
        {
            favoursHere = _game.isPlayerTurn ? card.isPositive : !card.isPositive;
        }
        happyFace = favoursHere;
        faceIndex = favoursHere ? happy : sad;
    }

    private void Count(rewindCards card)
    {
        var kind = card.ismovement ? (card.isfreehit ? 1 : 0) : card.isplusone ? 2 : card.isshield ? 3 : -1;
        if (kind >= 0)
        {
            drawnByKind[kind]++;
        }
    }
}

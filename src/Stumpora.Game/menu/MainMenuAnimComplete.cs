using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Content;

namespace Stumpora.Game.Menu;

/// <summary>
/// Takes over when the lucky die's roll animation ends: the glow, the draw of a face (the special
/// faces every few rolls, by the "rollno" counter), the prize, and the panel restored.
/// </summary>
public sealed class MainMenuAnimComplete : Behaviour
{
    [Resolved] public MainMenuManager mainmenumanager = null!;
    [Resolved] private LuckyRoll _roll { get; set; } = null!;
    [Resolved] private StoredSettings _settings { get; set; } = null!;

    /// <summary>How long the rolling die tumbles before it settles.</summary>
    public const float RollAnimSeconds = 1.6f;
    public const float PrizeSeconds = 3f;

    /// <summary>The glow fades in to this opacity, at this rate per second.</summary>
    public const float GlowTarget = 0.8f;
    public readonly int speed = 2;

    public bool GlowShown { get; private set; }
    public float GlowOpacity { get; private set; }

    /// <summary>The outcome id of the last draw.</summary>
    public string? LastOutcome { get; private set; }

    protected override void Update()
    {
        var started = _roll.luckyrollAnimatorsStartedAt;
        if (!double.IsNaN(started) && Time.Time - started >= RollAnimSeconds)
        {
            _roll.luckyrollAnimatorsStartedAt = double.NaN;
            OnLuckyRollComplete();
        }
    }

    /// <summary>The roll animation ended.</summary>
    public void OnLuckyRollComplete() => StartCoroutine(GetRewardAfterGlow());

    private IEnumerator GetRewardAfterGlow()
    {
        var menu = mainmenumanager;
        var roll = _roll;
        menu.soundManager?.StopSoundEffect();
        GlowShown = true;
        GlowOpacity = 0;
        while (GlowOpacity < GlowTarget)
        {
            GlowOpacity += Time.DeltaTime * speed;
            yield return null;
        }
        menu.soundManager?.LuckyRollComplete();
        roll.luckyRollCompleteParticle = true;
        yield return new WaitForSeconds(0.1);

        int face;
        if (_settings.GetInt(StoredKeys.RollNo) >= 3)
        {
            _settings.SetInt(StoredKeys.RollNo, 0);
            _settings.Save();
            face = Random.Range(LuckyRollFaces.OrdinaryCount, LuckyRollFaces.Ids.Count);
        }
        else
        {
            face = Random.Range(0, LuckyRollFaces.OrdinaryCount);
        }
        roll.luckyDiceFaceShown = face;
        roll.diceRollAnimImage = false;
        var outcome = LuckyRollFaces.Ids[face];
        LastOutcome = outcome;
        menu.OnLuckyRollComplete(outcome);

        GlowOpacity = 0;
        GlowShown = false;
        yield return new WaitForSeconds(PrizeSeconds);

        roll.luckyRollCompleteParticle = false;
        roll.mainDiceImage = true;
        roll.luckyDiceFaceShown = -1;
        if (outcome == "5")
        {
            roll.rollButtonInteractable = true;
        }
        roll.diceRollAnimImage = false;
        _settings.SetInt(StoredKeys.RollNo, _settings.GetInt(StoredKeys.RollNo) + 1);
        _settings.Save();
        roll.crossButtonLuckyRoll = true;
    }
}

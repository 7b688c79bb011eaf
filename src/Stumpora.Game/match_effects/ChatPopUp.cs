using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.MatchEffects;

/// <summary>One side's chat bubble: a phrase or an emoji grows in, stays 3 s and shrinks away; one at a time.</summary>
public sealed class ChatPopUp : Behaviour
{
    [Resolved] private SoundManager? _soundManager { get; set; }

    public const float StaySeconds = 3f;
    public const float EmojiScale = 1.3f;

    public int side;
    public string textToApear = "";
    public int emojiPic { get; private set; }
    public string textBubble = "";
    public bool visible { get; private set; }
    public bool chatBubble { get; private set; }
    public bool emojiBubble { get; private set; }
    public readonly float speedToAnimateBubble = 5f;

    /// <summary>The bubble's current scale (0 hidden, 1 a phrase, 1.3 an emoji).</summary>
    public float scale { get; private set; }

    /// <summary>A bubble is showing; new items for this side are dropped.</summary>
    public bool isBusy { get; private set; }

    public void OnSelectChatPreset()
    {
        isBusy = true;
        _soundManager?.PopUp();
        StartCoroutine(Show(phrase: true, 1f));
    }

    /// <summary>Shows emoji <paramref name="index"/> (from 0); <see cref="emojiPic"/> counts from 1.</summary>
    public void OnSelectEmojiPreset(int index)
    {
        emojiPic = index + 1;
        isBusy = true;
        _soundManager?.PopUp();
        StartCoroutine(Show(phrase: false, EmojiScale));
    }

    /// <summary>Takes the bubble away at once (its player was muted).</summary>
    public void Hide()
    {
        StopAllCoroutines();
        scale = 0f;
        chatBubble = emojiBubble = visible = false;
        isBusy = false;
    }

    private IEnumerator Show(bool phrase, float full)
    {
        visible = true;
        chatBubble = phrase;
        emojiBubble = !phrase;
        if (phrase)
        {
            textBubble = textToApear;
        }
        scale = 0f;
        var frame = new NextFrame();
        while (scale < full)
        {
            yield return frame.Due(Time.Time + ((full - scale) / speedToAnimateBubble));
            scale = Math.Min(full, scale + (Time.DeltaTime * speedToAnimateBubble));
        }
        yield return new WaitForSeconds(StaySeconds);
        while (scale > 0)
        {
            yield return frame.Due(Time.Time + (scale / speedToAnimateBubble));
            scale = Math.Max(0f, scale - (Time.DeltaTime * speedToAnimateBubble));
        }
        chatBubble = emojiBubble = visible = false;
        isBusy = false;
    }
}

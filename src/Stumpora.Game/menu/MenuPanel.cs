using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Tweens;
using Stumpora.Engine.UI;

namespace Stumpora.Game.Menu;

/// <summary>
/// One overlay of the main menu: opening shows it and slides it in; closing slides it out and
/// hides it <see cref="HideDelay"/> seconds later. Its state is plain, so tests read it without a window.
/// </summary>
public sealed class MenuPanel(string name)
{
    public const float HideDelay = 0.6f;
    public const float SlideDistance = 80f;

    public string Name { get; } = name;

    /// <summary>Shown (also during the closing slide until it is hidden).</summary>
    public bool IsShown { get; private set; }

    /// <summary>Open from the player's point of view: true from open until close is asked.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The drawn panel, when the scene has a screen.</summary>
    public UiElement? Element { get; set; }

    private Vector2 _home;
    private bool _homeKnown;
    private RoutineHandle? _hide;

    public void Open(Behaviour owner)
    {
        owner.StopCoroutine(_hide);
        IsOpen = true;
        IsShown = true;
        if (Element is not { } e)
        {
            return;
        }
        if (!_homeKnown)
        {
            _home = e.Position;
            _homeKnown = true;
        }
        var tweens = Tweener.Of(owner.Host);
        tweens.Kill(e);
        e.active = true;
        e.SetAsLastSibling();
        e.Position = _home + new Vector2(0, SlideDistance);
        e.Opacity = 0;
        tweens.To(() => e.Position, v => e.Position = v, _home, 0.3f).SetEase(Ease.OutBack).SetOwner(e).SetUnscaled();
        tweens.To(() => e.Opacity, v => e.Opacity = v, 1f, 0.2f).SetOwner(e).SetUnscaled();
    }

    public void Close(Behaviour owner)
    {
        if (!IsShown)
        {
            return;
        }
        IsOpen = false;
        owner.StopCoroutine(_hide);
        if (Element is { } e && _homeKnown)
        {
            var tweens = Tweener.Of(owner.Host);
            tweens.Kill(e);
            tweens.To(() => e.Position, v => e.Position = v, _home + new Vector2(0, SlideDistance), 0.3f).SetOwner(e).SetUnscaled();
            tweens.To(() => e.Opacity, v => e.Opacity = v, 0f, 0.3f).SetOwner(e).SetUnscaled();
        }
        _hide = owner.Scheduler.Delay(owner, HideDelay, Hide);
    }

    /// <summary>Hides at once (no slide), as a panel replaced by another.</summary>
    public void Hide()
    {
        IsOpen = false;
        IsShown = false;
        if (Element is { } e)
        {
            e.active = false;
            if (_homeKnown)
            {
                e.Position = _home;
            }
        }
    }
}

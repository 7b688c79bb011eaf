using System.Numerics;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.Headless;

/// <summary>Input that a test queues for the next frame: a click, a key, typed text.</summary>
public sealed class ScriptedInput : IInput
{
    private readonly HashSet<Key> _nextKeys = [];
    private readonly HashSet<Key> _keys = [];
    private Vector2? _nextClick;
    private float _nextWheel;
    private string _nextText = "";

    public Vector2 PointerPosition { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerReleased { get; private set; }

    public float Wheel { get; private set; }

    public string TypedText { get; private set; } = "";

    public bool HasPointer { get; private set; }

    public bool AnyKeyPressed => _keys.Count > 0;

    public bool KeyPressed(Key key) => _keys.Count > 0 && _keys.Contains(key);

    public void Click(Vector2 at) => _nextClick = at;

    public void Press(Key key) => _nextKeys.Add(key);

    public void Scroll(float amount)
    {
        // The wheel is the pointer's: from now on it is somewhere (at its last place).
        _nextWheel += amount;
        HasPointer = true;
    }

    public void Type(string text) => _nextText += text;

    /// <summary>Moves queued input into the frame that starts.</summary>
    public void NextFrame()
    {
        if (_keys.Count > 0 || _nextKeys.Count > 0)
        {
            _keys.Clear();
            _keys.UnionWith(_nextKeys);
            _nextKeys.Clear();
        }
        PointerPressed = PointerReleased = _nextClick is not null;
        PointerDown = false;
        if (_nextClick is { } at)
        {
            PointerPosition = at;
            HasPointer = true;
        }
        _nextClick = null;
        Wheel = _nextWheel;
        _nextWheel = 0;
        TypedText = _nextText;
        _nextText = "";
    }
}

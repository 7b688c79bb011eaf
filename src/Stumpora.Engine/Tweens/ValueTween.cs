namespace Stumpora.Engine.Tweens;

/// <summary>Animates one value of type <typeparamref name="T"/> from a start to an end.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;

    internal ValueTween(Func<T>? getter, T from, T to, float duration, Action<T> setter, Func<T, T, float, T> lerp)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        _getter = getter;
        From = from;
        To = to;
        _duration = duration;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
    }

    /// <summary>The start value; read through the getter when the first run starts, if there is one.</summary>
    public T From { get; private set; }

    public T To { get; }

    public override float Duration => _duration;

    protected override void OnBegin()
    {
        if (_getter is not null)
        {
            From = _getter();
        }
    }

    protected override void Render(float progress) => _setter(_lerp(From, To, progress));
}

using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;

namespace Stumpora.Engine.UI;

/// <summary>
/// Puts an interface tree into a scene: the tree takes input in the controller update and draws
/// at <see cref="Behaviour.DrawOrder"/> (over the board by default). The interface runs on real
/// time, so menus still animate while the match is paused. Use one layer per scene and order
/// screens and popups inside it, so that one click reaches one element.
/// </summary>
public sealed class UiLayer : Behaviour
{
    public const int DefaultDrawOrder = 1000;

    public UiLayer(UiRoot? root = null)
    {
        Root = root ?? new UiRoot();
        DrawOrder = DefaultDrawOrder;
    }

    public UiRoot Root { get; }

    // It follows input, which comes with whatever frame there is, and no other controller.
    protected internal override bool DueCoversReactions => true;

    // Without presentation, pointer or typing field the update does nothing (below); otherwise the tree animates frame by frame.
    protected internal override double SecondsToDue() =>
        !Host.Presentation && !Input.HasPointer && Root.Focused is null ? double.PositiveInfinity : 0;

    protected internal override void Update()
    {
        Root.ArrangeFor(Host.Platform.Canvas.Size);
        // Without presentation nothing is drawn, so with no pointer, key or typing field the tree has nothing to do.
        var input = Input;
        if (!Host.Presentation && !input.HasPointer && !input.AnyKeyPressed && Root.Focused is null)
        {
            return;
        }
        Root.Update(input, Time.UnscaledDeltaTime);
    }

    protected internal override void Draw(ICanvas canvas)
    {
        // Elements added since the update (a panel built on a click) are placed before they show.
        Root.ArrangeFor(canvas.Size, _children != Root.Children.Count);
        _children = Root.Children.Count;
        Root.Draw(canvas);
    }

    private int _children = -1;
}

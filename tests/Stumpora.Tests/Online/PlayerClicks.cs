using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;

namespace Stumpora.Tests.Online;

/// <summary>Clicks and types where the player would: on a button or field the pointer can reach, at its middle.</summary>
public static class PlayerClicks
{
    /// <summary>Clicks the first reachable button with this text and runs the frame.</summary>
    public static void Click(GameHost host, string text, UiElement? within = null)
    {
        SitOutAdvert(host);
        var button = Reachable<Button>(host, within, b => (b.Text ?? b.Name) == text)
            ?? throw new Xunit.Sdk.XunitException($"No button \"{text}\" can be clicked.{Why(host, text)}");
        ((HeadlessPlatform)host.Platform).ScriptedInput.Click(button.WorldRect.Center);
        host.RunFrame();
    }

    /// <summary>Clicks the first reachable button whose text begins with <paramref name="start"/> (a label with a countdown in it).</summary>
    public static void ClickStartingWith(GameHost host, string start)
    {
        SitOutAdvert(host);
        var button = Reachable<Button>(host, null, b => (b.Text ?? b.Name ?? "").StartsWith(start, StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"No button beginning \"{start}\" can be clicked.");
        ((HeadlessPlatform)host.Platform).ScriptedInput.Click(button.WorldRect.Center);
        host.RunFrame();
    }

    /// <summary>Whether a button with this text is on the screen where the pointer reaches it.</summary>
    public static bool IsShown(GameHost host, string text, UiElement? within = null) =>
        Reachable<Button>(host, within, b => (b.Text ?? b.Name) == text) is not null;

    /// <summary>Clicks into the field whose placeholder is <paramref name="placeholder"/>, empties it and types <paramref name="text"/>.</summary>
    public static void Type(GameHost host, string placeholder, string text)
    {
        var field = Reachable<InputField>(host, null, f => f.Placeholder == placeholder)
            ?? throw new Xunit.Sdk.XunitException($"No field \"{placeholder}\" can be clicked.{WhyField(host, placeholder)}");
        SitOutAdvert(host);
        var input = ((HeadlessPlatform)host.Platform).ScriptedInput;
        input.Click(field.WorldRect.Center);
        host.RunFrame();
        // What was there goes first, one Backspace at a time.
        while (field.Text.Length > 0)
        {
            input.Press(Stumpora.Engine.Platform.Key.Backspace);
            host.RunFrame();
        }
        input.Type(text);
        host.RunFrame();
    }

    /// <summary>While an advert fills the screen the interface takes no clicks: the player waits for it to end.</summary>
    public static void SitOutAdvert(GameHost host)
    {
        var layer = host.CurrentScene!.Find<UiLayer>()!;
        for (var frames = 0; !layer.enabled && frames < 60 * 90; frames++)
        {
            host.RunFrame();
        }
    }

    private static string Why(GameHost host, string text)
    {
        var root = host.CurrentScene!.Find<UiLayer>()!.Root;
        var shown = InOrder(root).OfType<Button>().Where(b => (b.Text ?? b.Name) == text).ToList();
        return string.Concat(shown.Select(b => $" It is at {b.WorldRect.Center}, where the pointer reaches {Describe(root.HitTest(b.WorldRect.Center))}."));
    }

    private static string WhyField(GameHost host, string placeholder)
    {
        var root = host.CurrentScene!.Find<UiLayer>()!.Root;
        var shown = InOrder(root).OfType<InputField>().Where(f => f.Placeholder == placeholder).ToList();
        return $" {shown.Count} shown." + string.Concat(shown.Select(f => $" It is at {f.WorldRect.Center}, where the pointer reaches {Describe(root.HitTest(f.WorldRect.Center))}."));
    }

    private static string Describe(UiElement? e)
    {
        var path = new List<string>();
        for (var at = e; at is not null; at = at.Parent)
        {
            path.Add(at.GetType().Name + (at is Button b ? "(" + (b.Text ?? b.Name) + ")" : ""));
        }
        return path.Count == 0 ? "nothing" : string.Join(" < ", path);
    }

    private static T? Reachable<T>(GameHost host, UiElement? within, Func<T, bool> match)
        where T : UiElement
    {
        var root = host.CurrentScene!.Find<UiLayer>()!.Root;
        return InOrder(within ?? root).OfType<T>().Where(match).FirstOrDefault(e => Hits(root.HitTest(e.WorldRect.Center), e));
    }

    private static bool Hits(UiElement? hit, UiElement target)
    {
        for (var at = hit; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, target))
            {
                return true;
            }
        }
        return false;
    }

    private static IEnumerable<UiElement> InOrder(UiElement e)
    {
        if (!e.activeInHierarchy)
        {
            yield break;
        }
        yield return e;
        foreach (var child in e.Children)
        {
            foreach (var d in InOrder(child))
            {
                yield return d;
            }
        }
    }
}

using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Input;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Ui;

/// <summary>A loaded scene whose components get a UI system injected, a pointer to drive and a frame that updates and paints.</summary>
internal sealed class UiRig
{
    /// <summary>
    /// A fixed step keeps the tests independent of how fast the machine runs.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    public UiRig(int width = 1920, int height = 1080)
    {
        Screen = new Screen(width, height);
        Ui = new UiSystem(Screen);
        var container = new DiContainer();
        container.BindInstance(Ui);
        container.Build();
        // The injector is set before the scene loads and before a component is added, so that
        // components can receive the UI system.
        Scenes.Injector = container.Inject;
        Scenes.Register("Ui", _ => { });
        Scenes.LoadSceneAsync("Ui");
        // Loading is requested above and completed by this update; without it the lookup below
        // would not find the scene.
        Scenes.Update(FrameSeconds);
        Scene = Scenes.GetSceneByName("Ui")!;
    }

    public Screen Screen { get; }

    public UiSystem Ui { get; }

    public SceneManager Scenes { get; } = new();

    public Scene Scene { get; }

    public InputState Input { get; } = new();

    public UiDrawList Drawn { get; } = new();

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new GameObject(name, Scene).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child element placed by one anchor point (its pivot there too), with optional offset.</summary>
    public static RectTransform Element(string name, Component parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rect = new GameObject(name, parent.Transform).AddComponent<RectTransform>();
        rect.Place(anchor, size, position);
        return rect;
    }

    public static RectTransform Stretched(string name, Component parent)
    {
        var rect = new GameObject(name, parent.Transform).AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>A button with an image at a point of its parent, counting its clicks into <paramref name="clicks"/>.</summary>
    public static Button Button(string name, Component parent, Vector2 anchor, Vector2 size, List<string>? clicks = null)
    {
        var rect = Element(name, parent, anchor, size);
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        if (clicks is not null)
        {
            button.OnClick.AddListener(() => clicks.Add(name));
        }

        return button;
    }

    /// <summary>
    /// Keeps the order of a real frame: input first, then scene logic, then the UI that reacts to
    /// both, then painting. Drawn is cleared each time, so after several frames it holds the last
    /// one alone.
    /// </summary>
    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Input.Advance();
            Scenes.Update(FrameSeconds);
            Ui.Update(Input, FrameSeconds);
            Drawn.Clear();
            Ui.Paint(Drawn);
            Scenes.RunEndOfFrame();
        }
    }

    public void PointerAt(Vector2 position, bool held)
    {
        Input.Frame.PointerPosition = position;
        Input.Frame.PointerHeld = held;
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/>, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        PointerAt(from, held: true);
        for (var i = 1; i <= steps; i++)
        {
            // The cast keeps the division fractional; whole-number division would leave the
            // pointer at the start until the last step.
            PointerAt(Vector2.Lerp(from, to, i / (float)steps), held: true);
        }

        PointerAt(to, held: false);
    }

    /// <summary>
    /// Press and release need a frame each, because the UI sees the pointer's state once per frame.
    /// </summary>
    public void Tap(Vector2 position)
    {
        PointerAt(position, held: true);
        PointerAt(position, held: false);
    }

    /// <summary>Presses and releases <paramref name="key"/> within one frame (as a quick tap arrives), with <paramref name="held"/> held through it.</summary>
    public void Key(Key key, Key held = Tumblers.Platform.Input.Key.None)
    {
        if (held != Tumblers.Platform.Input.Key.None)
        {
            Input.Frame.Press(held);
        }

        Input.Frame.Press(key);
        Input.Frame.Release(key);
        Frame();
        if (held != Tumblers.Platform.Input.Key.None)
        {
            Input.Frame.Release(held);
        }

        Frame();
    }

    public void Wheel(Vector2 position, float steps)
    {
        Input.Frame.PointerPosition = position;
        Input.Frame.ScrollDelta = steps;
        Frame();
    }
}

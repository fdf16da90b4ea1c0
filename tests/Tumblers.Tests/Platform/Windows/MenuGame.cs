using Tumblers.Platform.Localisation;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Windows;

/// <summary>The real game at its menu, with the sounds asked for recorded and clicks that wait for their effect.</summary>
internal sealed class MenuGame
{
    private MenuGame(TestGame game)
    {
        Game = game;
        Events.Subscribe<Game_PlaySound>(sound => Sounds.Add((string)sound.Name!));
    }

    public TestGame Game { get; }

    public UiSystem Ui => Game.Engine.Ui;

    public EventManager Events => Game.Resolve<EventManager>();

    public List<string> Sounds { get; } = [];

    public static MenuGame Started(LocalizationTable? terms = null, Func<Tumblers.Platform.Hosting.Engine, Tumblers.Platform.Sdk.IPublisherSdk>? sdk = null)
    {
        var menu = new MenuGame(TestGame.Started(terms: terms, sdk: sdk));
        menu.Game.Host.RunFrames(2);
        return menu;
    }

    /// <summary>A game started some other way (a stored save, a pinned clock), at its menu.</summary>
    public static MenuGame Of(TestGame game)
    {
        var menu = new MenuGame(game);
        menu.Game.Host.RunFrames(2);
        return menu;
    }

    /// <summary>Presses the element through the pointer path and lets the frames of the click pass.</summary>
    public void Click(string path)
    {
        Assert.True(Ui.Click(path), path + " is not shown");
        Game.Host.RunFrames(3);
    }

    public string TextOf(string path) => Ui.Find<Text>(path)!.Value;

    /// <summary>The texts shown now under the menu canvas, by the path of their object.</summary>
    public Dictionary<string, string> ShownTexts()
    {
        var texts = new List<Text>();
        var canvas = Ui.Find(Tumblers.Content.MainSceneBuilder.CanvasName)!;
        canvas.GameObject.GetComponentsInChildren(texts);
        var shown = new Dictionary<string, string>();
        foreach (var text in texts)
        {
            if (text.GameObject.ActiveInHierarchy)
            {
                shown[PathOf(text.Transform)] = text.Value;
            }
        }

        return shown;
    }

    private static string PathOf(Transform transform) =>
        transform.Parent is null ? transform.GameObject.Name : PathOf(transform.Parent) + "/" + transform.GameObject.Name;
}

using System.Runtime.CompilerServices;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Reliability;

/// <summary>A menu that was left is gone from memory: a player's process loads it again after every session.</summary>
public sealed class MenuReloadTests
{
    private const int Reloads = 4;

    [Fact]
    public void Menus_left_behind_leave_none_of_their_objects_alive()
    {
        var game = TestGame.Started();
        var menuRoots = new List<WeakReference>();
        var vipPopups = new List<WeakReference>();
        for (var reload = 0; reload < Reloads; reload++)
        {
            Remember(game, menuRoots, vipPopups);
            var load = game.Engine.Scenes.LoadSceneAsync(TumblersGame.MainScene, LoadSceneMode.Single);
            Assert.True(game.Host.RunUntil(() => load.IsDone, maxFrames: 60 * 5));
            // As on the way back from a level: the new menu opens on its main window.
            game.Resolve<EventManager>().Send(new ChangeWindow(MainSceneWindows.MainMenu));
            game.Host.RunFrames(2);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The VIP details pop-up stays hidden from its load on, listening for the request to open it.
        Assert.Equal(Reloads, vipPopups.Count);
        Assert.Equal(0, vipPopups.Count(popup => popup.IsAlive));
        Assert.Equal(0, menuRoots.Count(root => root.IsAlive));
    }

    // Out of line, so that no reference to the menu outlives the call in a register or a stack slot.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Remember(TestGame game, List<WeakReference> menuRoots, List<WeakReference> vipPopups)
    {
        var roots = new List<GameObject>();
        game.Engine.Scenes.GetSceneByName(TumblersGame.MainScene)!.GetRootGameObjects(roots);
        menuRoots.AddRange(roots.Select(root => new WeakReference(root)));
        var popups = new List<VipDetailsPopup>();
        game.Engine.Scenes.FindObjectsOfType(popups, includeInactive: true);
        vipPopups.AddRange(popups.Select(popup => new WeakReference(popup)));
    }
}

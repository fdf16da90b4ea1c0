using System.Collections;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Player;

namespace Tumblers.Showcase;

/// <summary>
/// Puts the game into the state behind a <see cref="ShowcaseScreen"/>, through the real services: a series
/// is started and its levels are settled with made-up places, so the screens show the awards, summary and
/// wallet the game itself worked out. Meant for pictures and for looking at a screen without playing to it.
/// </summary>
public sealed class ScreenShowcase
{
    /// <summary>The places the player takes in a won series, level by level (0 is first).</summary>
    public static readonly int[] WinPlaces = [0, 1, 0, 2, 0];

    /// <summary>The places the player takes in the levels passed before losing a series.</summary>
    public static readonly int[] LosePlaces = [1, 3, 2, 4];

    /// <summary>The place the player is out at in the lost level: just past a final's quota of six.</summary>
    public const int LostPlace = 6;

    [Inject] private GameManager _gameManager = null!;
    [Inject] private LevelManager _levelManager = null!;
    [Inject] private PlayerManager _playerManager = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private SceneManager _scenes = null!;

    /// <summary>Sets up <paramref name="screen"/>; the frame task it runs in ends once the screen is on its way.</summary>
    public IEnumerator Show(ShowcaseScreen screen)
    {
        _gameManager.SetGameMode(screen == ShowcaseScreen.Map ? GameManager.GameMode.SoloMap : GameManager.GameMode.Series);
        switch (screen)
        {
            case ShowcaseScreen.Roulette:
                _gameManager.StartSession();
                break;
            case ShowcaseScreen.ResultWin:
                if (StartSeries())
                {
                    PassLevels(WinPlaces, _levelManager.CurLevels.Count - 1);
                    _playerManager.SetPlace(PlaceAt(WinPlaces, _levelManager.WinLevels.Count));
                    _gameManager.WinLevel();
                }

                break;
            case ShowcaseScreen.ResultLose:
                if (StartSeries())
                {
                    PassLevels(LosePlaces, _levelManager.CurLevels.Count - 1);
                    _playerManager.SetPlace(LostPlace);
                    _gameManager.LoseLevel();
                }

                break;
            case ShowcaseScreen.Map:
                var buttons = new List<Tumblers.UI.SelectLevelBtn>(1);
                _scenes.FindObjectsOfType(buttons);
                if (buttons.Count > 0)
                {
                    buttons[0].selectMapPanel?.GameObject.SetActive(true);
                    buttons[0].topPanel?.GameObject.SetActive(false);
                }

                break;
            case ShowcaseScreen.SkinPurchase:
                _eventManager.Send(new Tumblers.UI.ChangeWindow(Tumblers.UI.MainSceneWindows.Skins));
                yield return Wait.NextFrame;
                var windows = new List<Tumblers.UI.Skin.SkinsWindow>(1);
                _scenes.FindObjectsOfType(windows);
                if (windows.Count > 0 && windows[0].GetSkinPanels.Find(panel => panel.GameObject.ActiveSelf) is { } forSale)
                {
                    windows[0].ChoseSkin(forSale);
                    windows[0].OnShopSkin();
                }

                break;
            case ShowcaseScreen.SessionWin:
                if (StartSeries())
                {
                    PassLevels(WinPlaces, _levelManager.CurLevels.Count - 1);
                    var load = _scenes.LoadSceneAsync(GameManager.LEVEL_FINISH_SCENE);
                    yield return load;
                    if (load.Failed)
                    {
                        yield break;
                    }

                    // The scene's components wake on the frame after it loads.
                    yield return Wait.NextFrame;
                    _playerManager.SetPlace(PlaceAt(WinPlaces, _levelManager.WinLevels.Count));
                    _eventManager.Send(new CompleteLevelEvent(true));
                }

                break;
        }
    }

    private bool StartSeries() => !_levelManager.IsSessionStart && _levelManager.StartSession();

    private void PassLevels(int[] places, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _playerManager.SetPlace(PlaceAt(places, i));
            _levelManager.WinLevel();
        }
    }

    private static int PlaceAt(int[] places, int level) => places[level % places.Length];
}

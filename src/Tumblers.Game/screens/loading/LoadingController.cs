using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;

namespace Tumblers.UI;

/// <summary>
/// Chooses what the loading scene shows when it comes up: only the cover after the player left a level,
/// the result window after a finished session, otherwise the level roulette.
/// </summary>
public sealed class LoadingController : Component
{
    [Inject] private LevelManager _levelManager = null!;

    public RouletteWindow? Roulette;
    public ResultWindow? Result;
    public GameObject? Load;

    protected override void Start()
    {
        Load?.SetActive(true);
        if (_levelManager.IsLeaveLevel)
        {
            // The cover stays until the scene unloads.
            Result?.Close();
            Roulette?.GameObject.SetActive(false);
            return;
        }

        if (_levelManager.IsSessionComplite)
        {
            Roulette?.GameObject.SetActive(false);
            Result?.Open();
        }
        else
        {
            Result?.Close();
            if (Roulette is not null)
            {
                Roulette.GameObject.SetActive(true);
                if (!Roulette.IsOpen)
                {
                    Roulette.Open();
                }
            }
        }

        Load?.SetActive(false);
    }
}

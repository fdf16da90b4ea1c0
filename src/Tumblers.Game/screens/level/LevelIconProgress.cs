using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;

namespace Tumblers.UI;

/// <summary>
/// The session's level icons, one slot per level in session order: passed levels show their complete icon,
/// the level being played its active icon. Refreshed whenever enabled; a one-level session (a level from
/// the map) has no road to show, and the row hides itself.
/// </summary>
public sealed class LevelIconProgress : Component
{
    /// <summary>The icon of the level being played, per slot.</summary>
    public List<GameObject> IconActives = [];

    /// <summary>The icon of a level already passed, per slot.</summary>
    public List<GameObject> IconComplites = [];

    /// <summary>The slots' backings, shown for the session's levels only (authored, optional).</summary>
    public List<GameObject> IconSlots = [];

    [Inject] private LevelManager _levelManager = null!;

    protected override void OnEnable()
    {
        var levels = _levelManager.CountLevelSession;
        if (levels == 1)
        {
            GameObject.SetActive(false);
            return;
        }

        var number = _levelManager.LevelNumber;
        for (var i = 0; i < IconSlots.Count; i++)
        {
            IconSlots[i].SetActive(i < levels);
        }

        for (var i = 0; i < IconComplites.Count && i < levels; i++)
        {
            IconComplites[i].SetActive(i < number);
        }

        for (var i = 0; i < IconActives.Count; i++)
        {
            IconActives[i].SetActive(i == number);
        }
    }
}

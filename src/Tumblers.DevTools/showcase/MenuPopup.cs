namespace Tumblers.Showcase;

/// <summary>The menu's pop-ups a launch can put up (for pictures): they lie over a window, not in its place.</summary>
public enum MenuPopup
{
    Quests,
    Vip,
    VipDetails,
    Prize,
}

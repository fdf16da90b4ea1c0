using Tumblers.Save;

namespace Tumblers.Skins;

public sealed class SkinsSaveData : BaseSaveData<SkinsSaveData>
{
    /// <summary>The bonus skin in progress; null when none was picked yet or none is left.</summary>
    public SkinBonusOpenData? SkinBonusOpen;

    // Owned skin ids in the order they were opened.
    [SaveField] private List<string> _openSkins = [];

    public List<string> OpenSkins => _openSkins;

    /// <summary>Exact, case-sensitive match.</summary>
    public bool IsOpenSkin(string id) => _openSkins.Contains(id);

    public void OpenSkin(string id)
    {
        if (!IsOpenSkin(id))
        {
            _openSkins.Add(id);
        }
    }

    protected override void MendLoaded()
    {
        if (SkinBonusOpen is { } bonus)
        {
            bonus.Progress = Mended("SkinBonusOpen.Progress", bonus.Progress, 0f, 1f);
        }
    }

    public sealed class SkinBonusOpenData
    {
        public string SkinId = string.Empty;

        /// <summary>Share of the skin gained so far; the skin opens at 1.</summary>
        public float Progress;
    }
}

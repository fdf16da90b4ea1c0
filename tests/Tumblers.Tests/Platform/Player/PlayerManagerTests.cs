/*
 * Checks which skins the player wears and owns after start-up, after equipping, and which places a
 * session records. Most tests build an EconomyRig over a small catalogue and read its Player and
 * SkinsManager. Where earlier progress matters, StoreWith first writes a store through its own
 * SaveManager, and the rig then starts from that store.
 */
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Player;
using Tumblers.Save;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Skins;
using Tumblers.Tests.Startup;
using static Tumblers.Skins.TypeRaritySkin;

namespace Tumblers.Tests.Platform.Player;

public class PlayerManagerTests
{
    private const string Default = PlayerManager.DefaultBodySkin;

    private static readonly SkinsConfig Skins = EconomyRig.Catalogue(("Banana", Common), ("Tiger", Rare));

    // A store whose records were written by an earlier run: the profile and the owned skins given.
    private static MemoryKeyValueStore StoreWith(Dictionary<SkinType, string>? equipped, params string[] owned)
    {
        var store = new MemoryKeyValueStore();
        var saves = new SaveManager(store, ProjectInstaller.SaveRecords());
        saves.Initialize();
        saves.GetSaveData<PlayerSaveData>()!.PlayerSkins = equipped;
        foreach (var id in owned)
        {
            saves.GetSaveData<SkinsSaveData>()!.OpenSkin(id);
        }

        // Save is followed by one Tick before the store is handed over. This SaveManager is then
        // dropped, so only what reached the store carries into the rig.
        saves.Save();
        saves.Tick();
        return store;
    }

    [Fact]
    public void A_first_run_wears_and_owns_the_default_body_skin_and_saves_it()
    {
        using var rig = new EconomyRig(Skins);

        Assert.Equal([Default], rig.Player.PlayerSkins);
        Assert.Equal(Default, rig.Player.GetSkinId(SkinType.Body));
        Assert.True(rig.SkinsManager.IsSkinOpen(Default));
        // One host step runs before the store is read, as the check below looks at the stored text
        // and not at the live player.
        rig.Host.Step();
        // The searched text has a backslash before each quote, because the record sits as an
        // escaped string inside the main entry.
        Assert.Contains("\\\"Body\\\": \\\"DefaultBodyColor\\\"", rig.Store.GetString(SaveManager.MainEntry), StringComparison.Ordinal);
    }

    [Fact]
    public void A_stored_skin_is_kept_and_the_missing_default_skin_is_opened()
    {
        using var rig = new EconomyRig(Skins, store: StoreWith(new() { [SkinType.Body] = "Tiger" }, "Tiger"));

        Assert.Equal(["Tiger"], rig.Player.PlayerSkins);
        // Order counts here: the stored skin comes first and the default is appended after it.
        Assert.Equal(["Tiger", Default], rig.SkinsManager.GetAllOpenSkinId());
    }

    [Fact]
    public void A_stored_skin_the_player_does_not_own_gives_way_to_the_default_skin()
    {
        // The capture opens before the rig is built, because the warning is logged while the rig
        // starts up.
        using var capture = Log.Capture();
        // Only the default is owned, so both stored choices are invalid. The body falls back to
        // the default, while the face is left with no skin at all.
        using var rig = new EconomyRig(Skins, store: StoreWith(new() { [SkinType.Body] = "Tiger", [SkinType.Face] = "Grin" }, Default));

        Assert.Equal([Default], rig.Player.PlayerSkins);
        Assert.False(rig.Player.ExistsSkinType(SkinType.Face));
        Assert.True(capture.Contains(LogLevel.Warning, "Skin Tiger isn't open!!!"));
    }

    [Fact]
    public void Equipping_an_owned_skin_replaces_the_body_and_a_locked_one_is_refused()
    {
        using var rig = new EconomyRig(Skins);
        rig.SkinsManager.TryOpenSkin("Banana");
        using var capture = Log.Capture();

        rig.Player.SetSkin("Banana");
        // Tiger is in the catalogue but was not opened, so this call logs one error and leaves
        // Banana on.
        rig.Player.SetSkin("Tiger");

        Assert.Equal(["Banana"], rig.Player.PlayerSkins);
        Assert.True(rig.Player.IsSkinActive("Banana"));
        Assert.False(rig.Player.IsSkinActive(Default));
        Assert.Equal(["Skin Tiger isn't open!!!"], capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_session_lists_the_places_of_its_levels_in_finishing_order()
    {
        using var rig = new EconomyRig(Skins);
        // This place is set before the reset and must be missing from the list below.
        rig.Player.SetPlace(7);

        rig.Player.ResetForSession();
        rig.Player.SetPlace(3);
        rig.Player.SetPlace(0);
        rig.Player.SetPlace(12);

        // The list keeps the order of the calls, unsorted, and place 0 counts as a real entry.
        Assert.Equal([3, 0, 12], rig.Player.OccupiedPlaces);
    }
}

/*
 * Checks how skin portraits are queued, drawn one at a time by a studio camera and handed to the
 * images that asked for them. No renderer runs here, so the tests play its part: Step lets the
 * studio put a skin's target on the camera, DrawTarget marks that target as drawn, and the next
 * Step hands the picture out and moves on to the next skin. Without DrawTarget the studio stays on
 * its first skin. Drawn and waiting targets outlive a rebuilt studio in the same game.
 */
using Tumblers.Content;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Platform.Skins;

namespace Tumblers.Tests.Platform.Appearance;

public class SkinPortraitsTests
{
    private sealed class Studio : IDisposable
    {
        private readonly EconomyRig _economy = new(SkinCatalogue.Create());

        public Studio() => Portraits = SkinPortraits.Build(_economy.Engine.Scenes.PersistentScene);

        /// <summary>
        /// Replaced by Rebuild, so read it anew after a rebuild instead of keeping the old studio.
        /// </summary>
        public SkinPortraits Portraits { get; private set; }

        public Image NewImage() => new GameObject("Icon", _economy.Engine.Scenes.PersistentScene).AddComponent<Image>();

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                _economy.Host.Step();
            }
        }

        /// <summary>What the window's backend does when the studio's camera has drawn into its target.</summary>
        public void DrawTarget(int handle)
        {
            // Marks whichever target the camera holds now, so a Step must have assigned one first.
            // The handle is just a number that lets a test tell one picture from another.
            var target = Portraits.Camera!.TargetTexture!;
            target.UiTexture = new UiTexture(handle, SkinPortraits.Size, SkinPortraits.Size);
            target.HasContent = true;
        }

        /// <summary>The menu built again, as after a session: a new studio in the same game.</summary>
        public void Rebuild()
        {
            // Only the studio object goes; the scene and the economy game stay, which is what lets
            // the rebuild test look for pictures kept from before.
            Portraits.GameObject.Destroy();
            Portraits = SkinPortraits.Build(_economy.Engine.Scenes.PersistentScene);
        }

        public void Dispose() => _economy.Dispose();
    }

    [Fact]
    public void Headless_the_images_keep_the_skins_colours_and_one_target_serves_every_image_of_a_skin()
    {
        using var studio = new Studio();
        var first = studio.NewImage();
        var second = studio.NewImage();
        var costume = studio.NewImage();

        studio.Portraits.Paint(first, "Bee");
        studio.Portraits.Paint(second, "Bee");
        studio.Portraits.Paint(costume, "Dragon");
        // Five frames are enough for the queue to advance if it did not wait for content.
        studio.Step(5);

        Assert.Equal(2, studio.Portraits.Count);
        // Asking again for a skin that already has a target returns the same one, and the count
        // after it shows that nothing was added.
        Assert.Same(studio.Portraits.PortraitOf("Bee"), studio.Portraits.PortraitOf("Bee"));
        Assert.Equal(2, studio.Portraits.Count);
        Assert.Equal(
            [(SkinLooks.ColorOf("Bee"), false), (SkinLooks.ColorOf("Bee"), false), (SkinLooks.ColorOf("Dragon"), false)],
            new[] { first, second, costume }.Select(i => (i.Color, i.Texture.IsValid)));
        // Nothing draws headless: the studio waits on its first picture and never moves on.
        Assert.Same(studio.Portraits.PortraitOf("Bee"), studio.Portraits.Camera!.TargetTexture);
    }

    [Fact]
    public void Each_skin_is_drawn_once_in_its_costume_and_shown_on_every_image_waiting_for_it()
    {
        using var studio = new Studio();
        var bee = studio.NewImage();
        var dragon = studio.NewImage();
        var repainted = studio.NewImage();
        studio.Portraits.Paint(bee, "Bee");
        studio.Portraits.Paint(dragon, "Dragon");
        // This image asks for the Bee and then the Dragon before either is drawn. The later
        // request replaces the earlier, so the Bee's picture must pass it by.
        studio.Portraits.Paint(repainted, "Bee");
        studio.Portraits.Paint(repainted, "Dragon");

        studio.Step();
        Assert.Equal("Bee", studio.Portraits.Skins!.ShownSkinId);
        Assert.True(studio.Portraits.Camera!.Enabled);
        studio.DrawTarget(handle: 7);
        studio.Step();

        // With its picture, the image's colour turns from the skin's own to white. The repainted
        // image still shows the Dragon's plain colour.
        Assert.Equal((7, Color.White), (bee.Texture.Handle, bee.Color));
        Assert.Equal(SkinLooks.ColorOf("Dragon"), repainted.Color);
        Assert.False(repainted.Texture.IsValid);
        Assert.Equal("Dragon", studio.Portraits.Skins.ShownSkinId);
        Assert.True(studio.Portraits.Skins.ObjSkins!.ActiveSelf);
        studio.DrawTarget(handle: 8);
        studio.Step();

        Assert.Equal([8, 8], new[] { dragon, repainted }.Select(i => i.Texture.Handle));
        // With nothing left to draw the camera is switched off. A late request for a drawn skin
        // gets its picture inside Paint, with no further step.
        Assert.False(studio.Portraits.Camera.Enabled);
        var late = studio.NewImage();
        studio.Portraits.Paint(late, "Bee");
        Assert.Equal(7, late.Texture.Handle);
        Assert.Equal(2, studio.Portraits.Count);
    }

    [Fact]
    public void A_menu_built_again_shows_the_pictures_already_drawn_and_draws_only_the_ones_left()
    {
        using var studio = new Studio();
        studio.Portraits.Paint(studio.NewImage(), "Bee");
        studio.Portraits.Paint(studio.NewImage(), "Dragon");
        studio.Step();
        studio.DrawTarget(handle: 7);
        studio.Step();
        // The Dragon is on the camera but undrawn at this point, so the rebuild happens with one
        // picture finished and one pending.
        var dragonTarget = studio.Portraits.PortraitOf("Dragon");

        studio.Rebuild();
        var bee = studio.NewImage();
        var dragon = studio.NewImage();
        studio.Portraits.Paint(bee, "Bee");
        studio.Portraits.Paint(dragon, "Dragon");
        Assert.Equal(7, bee.Texture.Handle);
        Assert.False(dragon.Texture.IsValid);
        studio.Step();

        // The new studio goes straight to the Dragon and uses the target made before the rebuild;
        // the count of two shows that no second set was created.
        Assert.Same(dragonTarget, studio.Portraits.Camera!.TargetTexture);
        Assert.Equal(2, studio.Portraits.Count);
    }
}

/*
 * Checks the list of draw commands that a frame produces from a UI tree. Each test builds elements
 * through UiRig, runs frames or moves the pointer, and then reads rig.Drawn, where the index of a
 * command is its painting order. Sizes are given in reference units and drawn in screen pixels, so
 * the expected numbers depend on the size of the rig.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Ui;

public class PaintTests
{
    [Fact]
    public void A_small_tree_paints_parents_before_children_in_sibling_order_scaled_to_the_screen()
    {
        // At half the reference size, lengths come out halved: corner radius 20 becomes 10, font
        // size 48 becomes 24 and the shadow offset 4 becomes 2.
        var rig = new UiRig(960, 540);
        var canvas = rig.Canvas();
        var panel = UiRig.Element("Panel", canvas, new Vector2(0.5f, 0.5f), new Vector2(800f, 600f));
        var background = panel.GameObject.AddComponent<Image>();
        background.Color = Color.Blue;
        background.CornerRadius = 20f;
        // The group's alpha reaches the panel's own colour and also the title's effect colour, so
        // both are drawn at 0.5.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var title = UiRig.Element("Title", panel, new Vector2(0.5f, 0f), new Vector2(600f, 100f)).GameObject.AddComponent<Text>();
        title.Value = "Settings";
        title.FontSize = 48f;
        title.Align = TextAlign.Center;
        title.EffectColor = Color.Black;
        title.ShadowOffset = new Vector2(4f, 4f);
        var bar = UiRig.Element("Bar", panel, new Vector2(0.5f, 1f), new Vector2(400f, 40f)).GameObject.AddComponent<Image>();
        bar.FillAmount = 0.25f;
        var icon = UiRig.Element("Icon", panel, new Vector2(0f, 0f), new Vector2(64f, 64f)).GameObject.AddComponent<Image>();
        icon.SetSprite(new UiTexture(7, 256, 128), new UiRect(64f, 0f, 64f, 64f));
        var hidden = UiRig.Element("Hidden", panel, Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>();
        hidden.GameObject.SetActive(false);

        rig.Frame();

        var drawn = rig.Drawn.Commands.ToArray();
        // Four commands for five elements: the inactive one is left out. An Image without a sprite
        // is drawn as a Rect, one with a sprite as an Image.
        Assert.Equal([UiDrawKind.Rect, UiDrawKind.Text, UiDrawKind.Rect, UiDrawKind.Image], drawn.Select(c => c.Kind));

        // Half the reference size: the 800×600 panel is 400×300 pixels in the middle.
        Assert.Equal(new Vector2(280f, 120f), drawn[0].Position);
        Assert.Equal(new Vector2(400f, 300f), drawn[0].Size);
        Assert.Equal(10f, drawn[0].CornerRadius);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), drawn[0].Color);

        Assert.Equal("Settings", drawn[1].Text);
        Assert.Equal(24f, drawn[1].FontSize);
        Assert.Equal(TextAlign.Center, drawn[1].Align);
        Assert.Equal(new Vector2(2f, 2f), drawn[1].ShadowOffset);
        Assert.Equal(0.5f, drawn[1].EffectColor.A);

        // A plain fill bar is cut to its share.
        Assert.Equal(new Vector2(50f, 20f), drawn[2].Size);

        Assert.Equal(7, drawn[3].Texture.Handle);
        // The source rectangle is given as fractions of the texture: 64 / 256 = 0.25 for x and
        // width, and 64 / 128 = 0.5 for height.
        Assert.Equal(new Vector4(0.25f, 0f, 0.25f, 0.5f), drawn[3].SourceRect);
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state_and_shrinks_while_pressed()
    {
        var rig = new UiRig();
        var button = UiRig.Button("Play", rig.Canvas(), new Vector2(0.5f, 0.5f), new Vector2(200f, 100f));
        // The colours are, in order, normal, highlighted, pressed and disabled, as the checks
        // below show.
        button.Colors = new ColorBlock(Color.White, Color.Yellow, Color.Red, Color.Black);
        button.PressedScale = 0.9f;
        rig.Frame();
        Assert.Equal(Color.White, rig.Drawn[0].Color);

        // The drawn colour is read straight after PointerAt, with no Frame call between, so
        // PointerAt itself must bring the commands up to date.
        rig.PointerAt(new Vector2(960f, 540f), held: false);
        Assert.Equal(Color.Yellow, rig.Drawn[0].Color);

        rig.PointerAt(new Vector2(960f, 540f), held: true);
        Assert.Equal(Color.Red, rig.Drawn[0].Color);
        Assert.Equal(new Vector2(180f, 90f), rig.Drawn[0].Size);

        // Releasing before disabling ends the press, so the last frame shows the disabled colour
        // at the full 200 × 100.
        rig.PointerAt(new Vector2(960f, 540f), held: false);
        button.Interactable = false;
        rig.Frame();
        Assert.Equal(Color.Black, rig.Drawn[0].Color);
        Assert.Equal(new Vector2(200f, 100f), rig.Drawn[0].Size);
    }

    /// <summary>
    /// The top canvas is created first, so creation order alone would paint it first and fail the
    /// test. GetCanvas counts in the same order, lowest sort order at index 0.
    /// </summary>
    [Fact]
    public void Canvases_paint_in_sort_order()
    {
        var rig = new UiRig();
        var top = rig.Canvas("Top", sortOrder: 10);
        var bottom = rig.Canvas("Bottom", sortOrder: -1);
        UiRig.Stretched("TopImage", top).GameObject.AddComponent<Image>().Color = Color.Red;
        UiRig.Stretched("BottomImage", bottom).GameObject.AddComponent<Image>().Color = Color.Green;

        rig.Frame();

        Assert.Equal([Color.Green, Color.Red], rig.Drawn.Commands.ToArray().Select(c => c.Color));
        Assert.Same(bottom, rig.Ui.GetCanvas(0));
    }
}

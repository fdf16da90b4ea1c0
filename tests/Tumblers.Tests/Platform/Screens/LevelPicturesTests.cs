/*
 * Checks how a level's picture name becomes a caption, a colour and a painted tile. Preview and
 * icon names share one course, so both forms must lead to the same colour and the same picture.
 * Paint uses the library's picture when there is one, and otherwise falls back to a coloured tile
 * with a drawn landscape and an emblem. The library is passed in, so the tests can hand it an
 * empty or a made-up set of pictures.
 */
using Tumblers.Content;
using Tumblers.Level;
using Tumblers.Platform.Assets;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Screens;

public sealed class LevelPicturesTests
{
    [Theory]
    // Levels read apart by their names, preview and icon alike, not by initials that may clash.
    [InlineData("en", "PreviewConveyorCanyon", "Conveyor Canyon")]
    [InlineData("en", "IconBumperBridge", "Bumper Bridge")]
    [InlineData("en", "PreviewWindmillWay", "Windmill Way")]
    [InlineData("tr", "PreviewRollingHills", "Yuvarlanan Tepeler")]
    // No name in the table: the initials; the lose picture keeps its cross; no picture, a question mark.
    [InlineData("en", "PreviewSandyShores", "SS")]
    [InlineData("en", "ResultIconLose", "X")]
    [InlineData("en", "", "?")]
    public void A_picture_is_captioned_with_its_level_name_in_the_current_language(string language, string picture, string caption)
    {
        BareEngine.Enter();
        // The language is static state, so a test that depends on captions sets it for itself.
        LocalizationWrapper.CurLanguageCode = language;

        Assert.Equal(caption, LevelPictures.CaptionOf(picture));
    }

    [Fact]
    public void A_picture_keeps_its_colour_whichever_name_form_asks_for_it() =>
        Assert.Equal(LevelPictures.ColorOf("PreviewBumperBridge"), LevelPictures.ColorOf("IconBumperBridge"));

    [Fact]
    public void Every_level_of_the_registry_has_its_rendered_picture_for_preview_and_icon_sized_without_decoding()
    {
        var library = new LevelPictureLibrary();
        using var capture = Log.Capture();

        foreach (var level in LevelRegistry.Levels)
        {
            var info = level.Info();
            var preview = library.Find(info.Preview);
            Assert.True(preview is not null, $"{level.Course} has no picture");
            // Both names must give the very same object, so a picture is not held twice.
            Assert.Same(preview, library.Find(info.Icon));
            Assert.Equal((512, 320), (preview!.Width, preview.Height));
        }

        // Comparing both sorted lists catches a picture without a level as well as a level without
        // a picture.
        Assert.Equal(LevelRegistry.Levels.Select(l => l.Course).Order(), library.Courses.Order());
        Assert.Empty(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_level_picture_falls_back_to_the_drawn_tile_and_is_reported_once()
    {
        var engine = BareEngine.Enter();
        LocalizationWrapper.CurLanguageCode = "en";
        // An empty set makes each lookup miss, which forces the fallback.
        var library = new LevelPictureLibrary(new Dictionary<string, UiPicture>());
        var tile = UiKit.Fill(UiKit.Element("Tile", new GameObject("Card", engine.Scenes.PersistentScene).Transform), UiKit.Grey);
        LevelPictures.Scenery(tile.GameObject.GetComponent<RectTransform>()!, 8f);
        var emblem = UiKit.Label(UiKit.Element("Emblem", tile.Transform), string.Empty, 40f, UiKit.White, default);
        using var capture = Log.Capture();

        LevelPictures.Paint(tile, emblem, "PreviewRollingHills", named: false, library);
        // The second name form points to the same missing course, so it must not add another
        // warning; the one expected below carries the first name asked for.
        LevelPictures.Paint(tile, emblem, "IconRollingHills", named: false, library);

        // The result summary's place colours are no level pictures: nothing to report.
        Assert.Null(library.Find("First"));
        Assert.Null(tile.Picture);
        Assert.Equal(LevelPictures.ColorOf("PreviewRollingHills"), tile.Color);
        // With named set to false the emblem shows the initials and not the full level name.
        Assert.Equal("RH", emblem.Value);
        Assert.True(tile.Transform.Find("Ground")!.GameObject.ActiveSelf);
        Assert.Equal(
            [string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelPictureLibrary.MissingMessage, "PreviewRollingHills")],
            capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_rendered_picture_takes_the_tile_in_place_of_the_drawn_landscape_and_its_emblem()
    {
        var engine = BareEngine.Enter();
        // Two by two pixels at four bytes each is the smallest data needed here; the test looks at
        // which picture is used, not at its content.
        var picture = UiPicture.FromPng("RollingHills", PngImage.Encode(new byte[2 * 2 * 4], 2, 2))!;
        // The key is the bare course name, while Paint is asked for the icon form, so the prefix
        // has to be stripped on the way.
        var library = new LevelPictureLibrary(new Dictionary<string, UiPicture> { ["RollingHills"] = picture });
        var tile = UiKit.Fill(UiKit.Element("Tile", new GameObject("Card", engine.Scenes.PersistentScene).Transform), UiKit.Grey);
        LevelPictures.Scenery(tile.GameObject.GetComponent<RectTransform>()!, 8f);
        var emblem = UiKit.Label(UiKit.Element("Emblem", tile.Transform), "?", 40f, UiKit.White, default);

        LevelPictures.Paint(tile, emblem, "IconRollingHills", named: false, library);

        Assert.Same(picture, tile.Picture);
        Assert.Equal(Tumblers.Platform.Color.White, tile.Color);
        // The emblem started as a question mark, so an empty value shows that Paint cleared it.
        Assert.Equal(string.Empty, emblem.Value);
        // The landscape is switched off and not destroyed, so Find still returns it.
        Assert.False(tile.Transform.Find("Ground")!.GameObject.ActiveSelf);
    }
}

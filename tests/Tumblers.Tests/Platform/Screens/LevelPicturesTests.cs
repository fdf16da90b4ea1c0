using Tumblers.Content;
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
        LocalizationWrapper.CurLanguageCode = language;

        Assert.Equal(caption, LevelPictures.CaptionOf(picture));
    }

    [Fact]
    public void A_picture_keeps_its_colour_whichever_name_form_asks_for_it() =>
        Assert.Equal(LevelPictures.ColorOf("PreviewBumperBridge"), LevelPictures.ColorOf("IconBumperBridge"));
}

/*
 * Checks the tables that tie the game's keys to raylib's keyboard keys and gamepad buttons, and
 * the filter applied to stick values.
 */
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Input;

namespace Tumblers.Tests.Platform.Desktop;

public class RaylibInputTests
{
    [Fact]
    public void Every_key_the_game_listens_to_has_one_raylib_key_or_gamepad_button()
    {
        var keys = RaylibInput.KeyMap.Select(entry => entry.Key).Concat(RaylibInput.PadMap.Select(entry => entry.Key)).ToList();
        var expected = Enum.GetValues<Key>().Where(key => key != Key.None).ToList();

        // Comparing sorted lists catches a missing key and also one mapped twice, even once in
        // each table.
        Assert.Equal(expected.Order(), keys.Order());
        // A raylib key used for two game keys would make the distinct count smaller than the
        // table.
        Assert.Equal(RaylibInput.KeyMap.Length, RaylibInput.KeyMap.Select(entry => entry.Raylib).Distinct().Count());
        Assert.Equal(RaylibInput.PadMap.Length, RaylibInput.PadMap.Select(entry => entry.Button).Distinct().Count());
        Assert.Contains((Key.Digit7, Raylib_cs.KeyboardKey.Seven), RaylibInput.KeyMap);
        Assert.Contains((Key.F12, Raylib_cs.KeyboardKey.F12), RaylibInput.KeyMap);
        Assert.Contains((Key.Z, Raylib_cs.KeyboardKey.Z), RaylibInput.KeyMap);
    }

    /// <summary>
    /// Small values of either sign become 0, 0.5 passes through without rescaling, and -1.2 is
    /// clamped to -1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.14f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1.2f, -1f)]
    public void A_resting_stick_reads_as_centred(float raw, float expected)
    {
        Assert.Equal(expected, RaylibInput.DeadZone(raw));
    }
}

/*
 * Checks in a running level that the emote key and the on-screen button both trigger the player's
 * wave and its event. Events are subscribed before the level starts, and input is sent only after
 * the start event has arrived. A press during a running wave must not count again, so the test
 * waits out the emote before it clicks the button.
 */
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Platform.Input;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Levels;

public class EmoteTests
{
    /// <summary>
    /// The second step runs with no key down, so the next call is seen as a new press and not as a
    /// held key.
    /// </summary>
    private static void Press(TestGame game, Key key)
    {
        game.Engine.Input.Frame.KeysDown.Add(key);
        game.Host.Step();
        game.Engine.Input.Frame.KeysDown.Clear();
        game.Host.Step();
    }

    [Fact]
    public void The_emote_key_and_button_wave_the_player_and_count_one_emote_each_time_it_plays_to_its_end()
    {
        var game = TestGame.Started(level: "RollingHills", seed: 5);
        var started = false;
        var emotes = 0;
        var events = game.Resolve<EventManager>();
        events.Subscribe<StartLevel>(() => started = true);
        events.Subscribe<EmotionUseEvent>(() => emotes++);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30));
        var player = game.Resolve<CharactersManager>().Player!.Char.gameObject.GetComponent<CharacterMovement>()!;

        Press(game, Key.T);

        // The event has already arrived within the two frames of the press.
        Assert.Equal(1, emotes);
        Assert.Contains(player.CharacterAnimators, animator => animator.CurrentAnimation?.animation.type == CharacterAnimations.Wave);
        Press(game, Key.T);
        Assert.Equal(1, emotes);

        game.Host.RunSeconds(EmoteSender.EmoteSeconds);
        Assert.True(game.Engine.Ui.Click(EmoteSender.ButtonName));
        game.Host.RunFrames(3);
        Assert.Equal(2, emotes);
    }
}

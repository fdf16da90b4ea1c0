/*
 * Runs two games in one process and checks that the static helpers keep their states apart.
 * RandUtils, LocalizationWrapper, TXSDKManager and the like find their game through the engine
 * current in the calling flow, so In enters one game's scope for a single action and leaves it
 * again. The games are stepped in turn on one thread, then run at once on two threads, and last
 * the helpers are called with no game current. Calling a helper outside the right scope would read
 * another game or none.
 */
using Nox;
using Tumblers.Analytics;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tweens;
using Tumblers.Tests.Platform.Analytics;
using Tumblers.Utils;

namespace Tumblers.Tests.Startup;

/// <summary>Two games in one process, each with its own random source, language, sinks, adverts, tweens and toasts.</summary>
public class GameIsolationTests
{
    private const int Draws = 12;

    [Fact]
    public void Two_games_stepped_in_turn_on_one_thread_keep_their_draws_language_sink_advert_sequences_and_toasts()
    {
        // The start seeds and languages differ, so a value leaking from one game to the other
        // shows up as a wrong one.
        var russian = TestGame.Started(language: "ru", seed: 1);
        var german = TestGame.Started(language: "de", seed: 2);
        var russianSink = new RecordingAnalyticsSink();
        var germanSink = new RecordingAnalyticsSink();
        In(russian, () => AppMetricaWrapper.Connect(russianSink));
        In(german, () => AppMetricaWrapper.Connect(germanSink));

        // Both draw from the same seed in turn: a shared source would hand each only every other value.
        In(russian, () => RandUtils.Seed(5));
        In(german, () => RandUtils.Seed(5));
        var russianDraws = new List<int>();
        var germanDraws = new List<int>();
        for (var i = 0; i < Draws; i++)
        {
            In(russian, () => russianDraws.Add(RandUtils.Range(0, 1000)));
            In(german, () => germanDraws.Add(RandUtils.Range(0, 1000)));
        }

        // The expected list comes from a GameRandom of its own, outside both games, so two games
        // that were wrong in the same way would still fail.
        Assert.Equal(DrawsOf(5), russianDraws);
        Assert.Equal(DrawsOf(5), germanDraws);

        In(russian, () =>
        {
            russian.Resolve<TXSDKManager>().FullCdTime = 0f;
            AppMetricaWrapper.ChooseLevel("RollingHills");
            GameTools.AndroidToast("privet");
        });
        In(german, () => GameTools.AndroidToast("hallo"));
        StepInTurn(russian, german, frames: 2);
        In(russian, () => TXSDKManager.Instance!.ShowFullReward("1"));
        // An interval of 10 is far longer than the three frames that follow, so the sequence is
        // still playing when the lists are checked.
        var russianSequence = In(russian, () => SequenceHelper.CreateSequence(Owner(russian)).AppendInterval(10f));
        var germanSequence = In(german, () => SequenceHelper.CreateSequence(Owner(german)).AppendInterval(10f));
        StepInTurn(russian, german, frames: 3);

        In(russian, () =>
        {
            Assert.Equal("ru", LocalizationWrapper.CurLanguageCode);
            Assert.Equal("ВПЕРЁД!", LocalizationWrapper.GetLoc("GO"));
            // A static member, yet it answers for the current game: true here and false in the
            // German scope, as only the Russian game asked for an advert.
            Assert.True(TXSDKManager.isFullShowTime);
            Assert.Same(russian.Resolve<TXSDKManager>(), TXSDKManager.Instance);
        });
        In(german, () =>
        {
            Assert.Equal("de", LocalizationWrapper.CurLanguageCode);
            Assert.Equal("Qualifiziert!", LocalizationWrapper.GetLoc("Qualified!"));
            Assert.False(TXSDKManager.isFullShowTime);
            Assert.Same(german.Resolve<TXSDKManager>(), TXSDKManager.Instance);
        });
        Assert.Contains(russianSink.Events, e => e.Name == "choose_level");
        Assert.DoesNotContain(germanSink.Events, e => e.Name == "choose_level");
        // Read through each engine directly, so no scope is needed here.
        Assert.Equal("privet", russian.Engine.Toast.Text);
        Assert.Equal("hallo", german.Engine.Toast.Text);
        Assert.Contains(russianSequence, PlayingOn(russian));
        Assert.DoesNotContain(russianSequence, PlayingOn(german));
        Assert.Contains(germanSequence, PlayingOn(german));
        Assert.DoesNotContain(germanSequence, PlayingOn(russian));
    }

    [Fact]
    public void Two_games_on_two_threads_at_once_each_make_the_draws_of_their_seed_and_read_their_language()
    {
        var alone = TestGame.Started(language: "ru", seed: 9);
        // Frames may draw from the random source too, so the reference game runs the same 60
        // frames as the threads do before its draws are compared.
        alone.Host.RunFrames(60);
        // ToList has to run inside the scope. A lazy sequence would make its draws later, when
        // this game might not be current.
        var expected = In(alone, () => Enumerable.Range(0, Draws).Select(_ => RandUtils.Range(0, 1000)).ToList());

        // Holds each thread until both games have started, so that their frames really overlap.
        using var together = new Barrier(2);
        List<int> RunOnItsOwnThread(string language, string term, string text)
        {
            // The seed is the same in both threads and only the language differs, so both have to
            // match the one expected list. Started leaves the new game current on this thread,
            // which is why the helpers below are called without In.
            var game = TestGame.Started(language: language, seed: 9);
            together.SignalAndWait();
            for (var frame = 0; frame < 60; frame++)
            {
                game.Host.Step();
                Assert.Equal(text, LocalizationWrapper.GetLoc(term));
            }

            return [.. Enumerable.Range(0, Draws).Select(_ => RandUtils.Range(0, 1000))];
        }

        // Both threads are running before either result is asked for; calling russian() first only
        // waits, it does not put them in sequence.
        var russian = OnThread(() => RunOnItsOwnThread("ru", "GO", "ВПЕРЁД!"));
        var german = OnThread(() => RunOnItsOwnThread("de", "Qualified!", "Qualifiziert!"));

        Assert.Equal(expected, russian());
        Assert.Equal(expected, german());
    }

    /// <summary>Starts <paramref name="work"/> on a thread of its own; the result waits for it and rethrows what it threw.</summary>
    private static Func<T> OnThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception that escaped a thread would end the whole test process, so it is kept
            // and thrown again in the thread that asks for the result.
            try
            {
                result = work();
            }
            catch (Exception exception)
            {
                failure = exception;
            }
        });
        thread.Start();
        return () =>
        {
            // Join also makes the thread's writes to result and failure visible here, so neither
            // needs a lock.
            thread.Join();
            if (failure is not null)
            {
                // Wrapped, not thrown again as it is, so the inner exception keeps the stack of
                // the thread that failed.
                throw new InvalidOperationException("A game's thread failed: " + failure.Message, failure);
            }

            return result;
        };
    }

    [Fact]
    public void Outside_any_game_what_would_change_a_game_says_it_needs_one_and_the_rest_reads_neutral_values()
    {
        // A game of this flow was running: once the flow leaves it, nothing of it shows.
        var left = TestGame.Started(language: "ru");
        // Made while the game is still current, because it is needed below as an owner once no
        // game is.
        var loose = new GameObject("Loose", left.Engine.Scenes.PersistentScene).AddComponent<Probe>();
        EngineScope.EnterFlow(null);
        using var capture = Log.Capture();

        var refused = Assert.Throws<InvalidOperationException>(() => RandUtils.Range(0, 10));
        Assert.Equal(
            "The game's random source belongs to a running game, and no game's engine is current here: call it from the game's frames or start-up.",
            refused.Message);
        Assert.Throws<InvalidOperationException>(() => LocalizationWrapper.CurLanguageCode = "de");
        Assert.Throws<InvalidOperationException>(() => AppMetricaWrapper.Connect(new RecordingAnalyticsSink()));
        // The owner lives in a scene of the game just left, but that does not help: the engine
        // comes from the flow, not from the component.
        Assert.Throws<InvalidOperationException>(() => SequenceHelper.CreateSequence(loose));

        // Reads fall back to fixed values: English, no manager, no advert showing and an empty
        // pool.
        Assert.Equal("en", LocalizationWrapper.CurLanguageCode);
        Assert.Equal("GO!", LocalizationWrapper.GetLoc("GO"));
        Assert.Null(TXSDKManager.Instance);
        Assert.False(TXSDKManager.isFullShowTime);
        Assert.Empty(global::Cannon.FruitsPool);
        // Does not throw like the calls above; with no screen to show it on, the text goes to the
        // log as a warning.
        GameTools.AndroidToast("nobody");
        Assert.True(capture.Contains(LogLevel.Warning, "Toast with no screen: nobody"));
    }

    private static List<int> DrawsOf(int seed)
    {
        var random = new GameRandom(seed);
        return [.. Enumerable.Range(0, Draws).Select(_ => random.Range(0, 1000))];
    }

    /// <summary>
    /// Alternates single frames, so each game resumes right after the other has run. Step is called
    /// without In, so each host has to see to its own engine being current.
    /// </summary>
    private static void StepInTurn(TestGame first, TestGame second, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            first.Host.Step();
            second.Host.Step();
        }
    }

    /// <summary>
    /// Sequences need a component as owner; the persistent scene gives it one that does not depend
    /// on which scene is loaded.
    /// </summary>
    private static Component Owner(TestGame game) =>
        new GameObject("Probe", game.Engine.Scenes.PersistentScene).AddComponent<Probe>();

    private static List<Tween> PlayingOn(TestGame game)
    {
        var playing = new List<Tween>();
        game.Engine.Tweens.GetPlayingTweens(playing);
        return playing;
    }

    /// <summary>
    /// The using leaves the scope even when the action throws, so a failed assertion does not leave
    /// this game current for later code.
    /// </summary>
    private static void In(TestGame game, Action action)
    {
        using var scope = EngineScope.Enter(game.Engine);
        action();
    }

    private static T In<T>(TestGame game, Func<T> action)
    {
        using var scope = EngineScope.Enter(game.Engine);
        return action();
    }

    private sealed class Probe : Component
    {
    }
}

/*
 * Checks who gets a place in the character roster and who is dropped when a level ends. Most tests
 * enrol FakeCharacter objects through Enrol or Session, set the quota in _rules.CharactersPassing,
 * call DropoutCharacters with the qualified in order, and then read the roster and the places
 * recorded in _places. The quota has to be set before DropoutCharacters is called. One test uses
 * CharacterRig to see real characters of a scene enrol by themselves.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Player;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Characters;

public class CharactersManagerTests
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so rules, places and roster do not carry
    /// over from one test to the next.
    /// </summary>
    private readonly FakeLevelRules _rules = new();
    private readonly PlayerManager _places = new();
    private readonly CharactersManager _roster;

    public CharactersManagerTests()
    {
        // Entered before a test creates its fakes, since each of them makes a GameObject.
        BareEngine.Enter();
        _roster = new CharactersManager(_places, _rules);
    }

    [Fact]
    public void A_bot_beyond_the_limit_is_hidden_and_a_player_into_a_full_roster_takes_the_first_place()
    {
        // Sixty bots fill the roster to its limit, so the next bot is refused: it is hidden once
        // and not listed.
        var bots = Enrol(60);
        var late = new FakeCharacter("Late");
        _roster.RegistrationBot(late);
        Assert.Equal(60, _roster.GetAllCharacters.Count);
        Assert.Equal(1, late.Hidden);

        // Read before the player enrols, because the player then replaces this entry and the
        // displaced bot could no longer be found through the roster.
        var first = _roster.GetAllCharacters[0].Char;
        var player = new FakeCharacter("Player");
        _roster.RegistrationPlayer(player);

        Assert.Equal(60, _roster.GetAllCharacters.Count);
        Assert.Same(player, _roster.GetAllCharacters[0].Char);
        Assert.Equal(1, ((FakeCharacter)first).Hidden);
        Assert.DoesNotContain(_roster.GetAllCharacters, c => c.Char == first);
        Assert.Same(_roster.Player, _roster.GetAllCharacters[0]);
        // Of the sixty bots only the displaced one was hidden, which leaves 59.
        Assert.Equal(59, bots.Count(b => b.Hidden == 0));
    }

    [Fact]
    public void The_first_to_enrol_stays_last_because_every_later_one_is_inserted_before_the_last_entry()
    {
        // With A enrolled first, B gives [B, A] and C gives [B, C, A]. Enrolment order is
        // therefore not roster order, so the tests hold on to the fakes themselves.
        var first = new FakeCharacter("First");
        _roster.RegistrationBot(first);
        Assert.Same(first, _roster.GetAllCharacters[0].Char);

        Enrol(30);
        _roster.RegistrationPlayer(new FakeCharacter("Player"));

        Assert.Same(first, _roster.GetAllCharacters[^1].Char);
        Assert.All(_roster.GetAllCharacters, c => Assert.True(c.IsActive && !c.IsDropped));
    }

    [Fact]
    public void Losers_are_spared_at_random_up_to_the_quota_but_never_the_player()
    {
        // The draw is random: many sessions, and every one must keep the rules.
        for (var session = 0; session < 25; session++)
        {
            var roster = new CharactersManager(_places, _rules);
            var bots = new List<FakeCharacter>();
            for (var i = 0; i < 9; i++)
            {
                bots.Add(new FakeCharacter("Bot" + i));
                roster.RegistrationBot(bots[^1]);
            }

            var player = new FakeCharacter("Player");
            roster.RegistrationPlayer(player);
            // Ten characters, a quota of 6 and four qualified bots leave two places to draw among
            // the five losing bots. Three bots and the player are dropped, which makes the 4
            // expected below.
            _rules.CharactersPassing = 6;

            roster.DropoutCharacters([bots[0], bots[1], bots[2], bots[3]]);

            var dropped = roster.GetAllCharacters.FindAll(c => c.IsDropped);
            Assert.Equal(4, dropped.Count);
            Assert.Contains(dropped, c => c.Char == player);
            Assert.DoesNotContain(dropped, c => c.Char == bots[0] || c.Char == bots[1] || c.Char == bots[2] || c.Char == bots[3]);
            // Being dropped does not switch a character off. That is left to UnactiveCharacters.
            Assert.All(roster.GetAllCharacters, c => Assert.True(c.IsActive));
        }

        // A player who is not among the qualified has the quota recorded as the place, here 6.
        Assert.All(_places.OccupiedPlaces, place => Assert.Equal(6, place));
    }

    [Fact]
    public void The_players_place_is_its_index_among_the_qualified()
    {
        var (player, bots) = Session(bots: 9);
        _rules.CharactersPassing = 6;

        // The index counts from zero: bots[4] is 0, bots[5] is 1 and the player is 2. The order of
        // this list therefore matters, not just who is in it.
        _roster.DropoutCharacters([bots[4], bots[5], player, bots[6]]);

        Assert.Equal([2], _places.OccupiedPlaces);
        Assert.False(_roster.Player!.IsDropped);
    }

    [Fact]
    public void A_skipped_level_lets_the_player_and_randomly_spared_others_fill_the_quota()
    {
        var (player, _) = Session(bots: 9);
        _rules.CharactersPassing = 6;

        // Nobody is listed as qualified, and the win and the place come from the arguments
        // instead. The player takes one of the six places and five of the nine bots are spared.
        _roster.DropoutCharacters([], placePlayer: 0, isPlayerWin: true);

        Assert.Equal([0], _places.OccupiedPlaces);
        Assert.False(_roster.Player!.IsDropped);
        Assert.Equal(6, _roster.GetAllCharacters.Count(c => !c.IsDropped));
    }

    [Fact]
    public void With_a_quota_above_the_field_every_losing_bot_is_spared_and_a_losing_player_still_drops()
    {
        var (player, bots) = Session(bots: 4);
        // Five characters against a quota of 10. The three losing bots are all spared, but free
        // places do not help the player, whose recorded place is the quota, 10.
        _rules.CharactersPassing = 10;

        _roster.DropoutCharacters([bots[0]]);

        Assert.Equal([10], _places.OccupiedPlaces);
        Assert.Equal([player], _roster.GetAllCharacters.FindAll(c => c.IsDropped).ConvertAll(c => c.Char));
    }

    [Fact]
    public void Without_a_player_levels_still_end_and_the_recorded_place_is_the_quota()
    {
        var bots = Enrol(5);
        _rules.CharactersPassing = 3;

        // Three of five qualify and fill the quota, so nobody is spared and two drop. A place is
        // recorded even though no player has enrolled.
        _roster.DropoutCharacters([bots[0], bots[1], bots[2]]);

        Assert.Equal([3], _places.OccupiedPlaces);
        Assert.Equal(2, _roster.GetAllCharacters.Count(c => c.IsDropped));
    }

    [Fact]
    public void Active_characters_come_as_a_fresh_copy_each_time()
    {
        Session(bots: 3);
        var one = _roster.GetActiveCharacters;
        var two = _roster.GetActiveCharacters;

        // Removing from one copy must change neither the other copy nor the roster. Afterwards the
        // copy's first entry is the roster's second, so the copies hold the same entries in the
        // same order.
        one.RemoveAt(0);

        Assert.NotSame(one, two);
        Assert.Equal(4, two.Count);
        Assert.Equal(4, _roster.GetAllCharacters.Count);
        Assert.Same(_roster.GetAllCharacters[1], one[0]);
    }

    [Fact]
    public void Switching_the_eliminated_off_twice_hides_each_once_and_they_stay_dropped()
    {
        var (player, bots) = Session(bots: 5);
        _rules.CharactersPassing = 3;
        // The three qualified fill the quota exactly, so the draw spares nobody and the same three
        // bots drop on each run.
        _roster.DropoutCharacters([player, bots[0], bots[1]]);

        _roster.UnactiveCharacters();
        _roster.UnactiveCharacters();

        var dropped = _roster.GetAllCharacters.FindAll(c => c.IsDropped);
        Assert.Equal(3, dropped.Count);
        // A hidden count of 1 after two calls shows that the second call skips those already
        // inactive.
        Assert.All(dropped, c => Assert.Equal((false, 1), (c.IsActive, ((FakeCharacter)c.Char).Hidden)));
        Assert.Equal(3, _roster.GetActiveCharacters.Count);
    }

    [Fact]
    public void A_new_session_starts_an_empty_roster()
    {
        Session(bots: 3);
        _roster.ResetCharacter();
        _roster.SetMaxCountChar(2);

        // Three bots meet a limit of 2. A count of 2 shows both that the four earlier characters
        // are gone and that the new limit holds.
        Enrol(3);

        Assert.Equal(2, _roster.GetAllCharacters.Count);
    }

    [Fact]
    public void Characters_of_a_scene_enrol_as_they_first_become_active_and_find_their_body()
    {
        using var rig = new CharacterRig();
        // The characters are built directly and not through rig.Character, so no level event is
        // sent and no frame is run. Creating them in the scene is enough to enrol them.
        var player = Tumblers.Content.CharacterBuilder.Create(rig.Scene, "Player", isPlayer: true, Vector3.Zero, Tumblers.Platform.Color.White);
        var bot = Tumblers.Content.CharacterBuilder.Create(rig.Scene, "Bot", isPlayer: false, new Vector3(2f, 0f, 0f), Tumblers.Platform.Color.White);

        Assert.Equal(2, rig.Roster.GetAllCharacters.Count);
        Assert.Same(player.GetComponent<CharacterPlayer>(), rig.Roster.Player!.Char);
        Assert.Same(bot.GetComponent<Rigidbody>(), bot.GetComponent<CharacterBot>()!.Rigidbody);

        var character = (ICharacter)bot.GetComponent<CharacterBot>()!;
        character.SetDirection(Vector3.UnitX);
        character.SetPosition(new Vector3(5f, 1f, 5f));
        Assert.Equal(new Vector3(5f, 1f, 5f), bot.Transform.Position);
        // A dot product above 0.999 allows about 2.5 degrees between the two directions, which
        // leaves room for rounding in the rotation.
        Assert.True(Vector3.Dot(bot.Transform.Forward, Vector3.UnitX) > 0.999f);
        character.SetActive(false);
        Assert.False(bot.ActiveSelf);
    }

    /// <summary>
    /// Returns the bots in the order they were made, including those the roster refused.
    /// </summary>
    private List<FakeCharacter> Enrol(int count)
    {
        var bots = new List<FakeCharacter>();
        for (var i = 0; i < count; i++)
        {
            var bot = new FakeCharacter("Bot" + i);
            bots.Add(bot);
            _roster.RegistrationBot(bot);
        }

        return bots;
    }

    /// <summary>
    /// Enrols the bots first and the player last, so the roster holds one more character than the
    /// number given.
    /// </summary>
    private (FakeCharacter Player, List<FakeCharacter> Bots) Session(int bots)
    {
        var list = Enrol(bots);
        var player = new FakeCharacter("Player");
        _roster.RegistrationPlayer(player);
        return (player, list);
    }

    /// <summary>
    /// A character without a body or a scene. It counts how often it is told to hide, which lets a
    /// test tell one call from two.
    /// </summary>
    private sealed class FakeCharacter(string name) : ICharacter
    {
        public GameObject gameObject { get; } = GameObject.CreateTemplate(name);

        public Rigidbody? Rigidbody => null;

        public int Hidden { get; private set; }

        public void SetPosition(Vector3 position) => gameObject.Transform.Position = position;

        public void SetActive(bool isActive)
        {
            // Only switching off is counted. Switching on leaves no trace, and the object's own
            // active state is not touched.
            if (!isActive)
            {
                Hidden++;
            }
        }

        public void SetDirection(Vector3 direction)
        {
        }

        /// <summary>
        /// Gives the name to the messages of failed asserts, where the type name alone would not
        /// tell the fakes apart.
        /// </summary>
        public override string ToString() => name;
    }
}

/*
 * Follows one player marker through the events of a round and checks when it shows, where its ring
 * lies and how its chevron moves. Visibility is read straight after each event with no frame in
 * between, so the marker has to react while the event is being sent.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Rendering;
using Tumblers.Tests.Platform.Hazards;

namespace Tumblers.Tests.Platform.PlayerControl;

public class PlayerMarkerTests
{
    [Fact]
    public void The_player_is_marked_from_a_level_load_until_the_level_completes_with_a_ring_at_its_feet_and_a_chevron_bobbing_over_its_head()
    {
        var rig = new HazardRig();
        var player = rig.Object("Player", new Vector3(4f, 1f, -3f));
        var marker = player.AddComponent<PlayerMarker>();
        rig.Frames(1);
        Assert.False(marker.IsShown);

        rig.Events.Send(new LevelLoad());
        Assert.True(marker.IsShown);
        Assert.Equal(OverlayShape.Ring, marker.Ring!.Shape);
        // The ring lies 0.03 above the player's own position, 1 + 0.03 = 1.03, with X and Z
        // unchanged.
        Assert.Equal(new Vector3(4f, 1.03f, -3f), marker.Ring.Transform.Position);
        Assert.Equal(OverlayShape.Chevron, marker.Chevron!.Shape);
        Assert.Equal(PlayerMarker.MarkColor, marker.Chevron.Color);

        // One bob takes 1.2 s: a quarter in, the chevron is at the top, half-way back in the middle.
        rig.Seconds(0.3f);
        Assert.Equal(2.2f + 0.08f, marker.Chevron.Transform.LocalPosition.Y, 3);
        rig.Seconds(0.3f);
        Assert.Equal(2.2f, marker.Chevron.Transform.LocalPosition.Y, 3);
        rig.Seconds(0.3f);
        // At 0.9 s, three quarters of the bob, the chevron is at its lowest, 2.2 - 0.08 = 2.12 in
        // local height.
        Assert.Equal(2.2f - 0.08f, marker.Chevron.Transform.LocalPosition.Y, 3);

        rig.Events.Send(new CompleteLevelEvent(isWin: true));
        Assert.False(marker.IsShown);
        rig.Events.Send(new RestartLevelEvent());
        Assert.True(marker.IsShown);
    }
}

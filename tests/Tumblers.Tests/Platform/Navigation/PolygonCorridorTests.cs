using Tumblers.Platform.Navigation;

namespace Tumblers.Tests.Platform.Navigation;

public class PolygonCorridorTests
{
    [Theory]
    // Walked along the corridor: it resumes where the walk ended.
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 4, 5 })]
    // Pushed sideways off it: led back to where it left, and the way on is kept to its end.
    [InlineData(new[] { 1, 9 }, new[] { 9, 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 1, 2, 8, 9 }, new[] { 9, 8, 2, 3, 4, 5 })]
    // Pushed off and back on further along.
    [InlineData(new[] { 1, 9, 3 }, new[] { 3, 4, 5 })]
    public void A_walk_merges_into_the_corridor_and_keeps_its_end(int[] walked, int[] expected)
    {
        var corridor = new PolygonCorridor();
        corridor.Set([1, 2, 3, 4, 5]);

        Assert.True(corridor.MergeWalk(walked, lookAhead: 8));

        Assert.Equal(expected, corridor.Nodes.ToArray());
    }

    [Fact]
    public void A_corridor_pushed_off_many_times_over_grows_and_keeps_every_node()
    {
        var corridor = new PolygonCorridor();
        corridor.Set([1, 2, 3]);

        for (var step = 0; step < 40; step++)
        {
            // Each push lands on a fresh polygon beside the one the agent stood on.
            Assert.True(corridor.MergeWalk([corridor[0], 100 + step], lookAhead: 8));
        }

        Assert.Equal(43, corridor.Count);
        Assert.Equal(139, corridor[0]);
        Assert.Equal([1, 2, 3], corridor.Nodes[^3..].ToArray());
    }

    [Fact]
    public void A_walk_that_never_touches_the_corridor_is_refused()
    {
        var corridor = new PolygonCorridor();
        corridor.Set([1, 2, 3]);

        Assert.False(corridor.MergeWalk([7, 8], lookAhead: 8));
        Assert.Equal([1, 2, 3], corridor.Nodes.ToArray());
    }
}

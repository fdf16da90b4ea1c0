using System.Numerics;
using Tumblers.Platform.Navigation;

namespace Tumblers.Tests.Platform.Navigation;

/// <summary>Small worlds the navigation tests bake.</summary>
internal static class NavTestWorlds
{
    public static readonly NavMeshBuildSettings Agent = new() { AgentRadius = 0.35f, AgentHeight = 1.8f, StepHeight = 0.4f, MaxSlope = 45f };

    /// <summary>A flat floor from (x0, z0) to (x1, z1) at height y, one quad per metre.</summary>
    public static void AddFloor(this NavMeshSource source, float x0, float z0, float x1, float z1, float y = 0f, int area = 0)
    {
        for (var z = z0; z < z1; z += 1f)
        {
            for (var x = x0; x < x1; x += 1f)
            {
                var xe = MathF.Min(x + 1f, x1);
                var ze = MathF.Min(z + 1f, z1);
                source.AddQuad(new Vector3(x, y, z), new Vector3(xe, y, z), new Vector3(xe, y, ze), new Vector3(x, y, ze), area);
            }
        }
    }

    /// <summary>A 10 m by 10 m floor (x and z from 0 to 10) with a 2 m box standing in the middle.</summary>
    public static NavMeshSource FloorWithBox()
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 10f);
        source.AddBox(new Vector3(5f, 0f, 5f), new Vector3(2f, 2f, 2f), 0f, walkableTop: false);
        return source;
    }
}

using System.Numerics;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Character.Bots;

/// <summary>
/// A waypoint volume on a race course (a trigger collider on the same object): a bot that enters it heads for
/// the nearest of its points. Several points spread the crowd over the course's width.
/// </summary>
public sealed class BotPointsCloud : Component, ITriggerEnterHandler
{
    /// <summary>The markers whose world positions become <see cref="points"/> when the volume wakes.</summary>
    public Transform[] pointsTransforms = [];

    /// <summary>The waypoints, in world space.</summary>
    public Vector3[] points = [];

    /// <summary>
    /// The point nearest <paramref name="position"/> by squared distance, the earlier one on a tie;
    /// (0, 0, 0) when the volume has no points.
    /// </summary>
    public Vector3 NearestPoint(Vector3 position)
    {
        var best = Vector3.Zero;
        var bestDistance = float.PositiveInfinity;
        foreach (var point in points)
        {
            var distance = Vector3.DistanceSquared(point, position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = point;
            }
        }

        return best;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.TryGetComponent<BotController>(out var bot))
        {
            bot.PointsCloud = this;
        }
    }

    protected override void Awake()
    {
        if (pointsTransforms.Length == 0)
        {
            return;
        }

        points = new Vector3[pointsTransforms.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = pointsTransforms[i].Position;
        }
    }
}

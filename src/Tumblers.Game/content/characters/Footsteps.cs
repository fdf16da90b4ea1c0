using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>The footsteps of a character made by <see cref="CharacterBuilder"/>: a puff of dust at each landing foot of its run.</summary>
public static class Footsteps
{
    /// <summary>Gives <paramref name="character"/> its footsteps and returns them.</summary>
    public static StepClouds AddTo(GameObject character)
    {
        var model = character.Transform.Find(CharacterBuilder.ModelName);
        var steps = character.AddComponent<StepClouds>();
        steps.runType = CharacterAnimations.Run;
        steps.characterMovement = character.GetComponent<CharacterMovement>();
        steps.stepPoints = [StepPoint(model, "StepPointL", -1f), StepPoint(model, "StepPointR", 1f)];
        steps.stepParticles = Puff();
        return steps;
    }

    // Where a foot of the figure rests; the puff rises there, a little behind the foot.
    private static Transform? StepPoint(Transform? model, string name, float side)
    {
        if (model is null)
        {
            return null;
        }

        var point = new GameObject(name, model);
        point.Transform.LocalPosition = FigureRig.FootRest(side) + new Vector3(0f, -0.04f, 0.1f);
        return point.Transform;
    }

    private static GameObject Puff()
    {
        var puff = GameObject.CreateTemplate("StepPuff");
        var renderer = puff.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Sphere(0.12f, 6, 3);
        renderer.SharedMaterial = new Material(Shader.DefaultLit, "StepPuff") { Color = Color.FromRgba(245, 240, 230) };
        puff.Transform.LocalScale = new Vector3(1.3f, 0.6f, 1.3f);
        return puff;
    }
}

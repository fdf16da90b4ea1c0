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
        steps.stepPoints = [model?.Find("FootL"), model?.Find("FootR")];
        steps.stepParticles = Puff();
        return steps;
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

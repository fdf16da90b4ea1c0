using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>The menu character: a display character that follows the menu's windows from its podium.</summary>
public static class MenuCharacter
{
    /// <summary>Dresses <paramref name="character"/> (standing where the main menu shows it) as the menu character.</summary>
    public static CharacterMenuController Build(Transform character, float scale)
    {
        var wasActive = character.GameObject.ActiveSelf;
        character.GameObject.SetActive(false);
        var switcher = DisplayCharacter.Build(character, scale);
        var menu = character.GameObject.AddComponent<CharacterMenuController>();
        menu.CharObject = character.GameObject;
        menu.SkinController = switcher;
        menu.Animators = DisplayCharacter.Animators(character.GameObject);
        menu.IdleAnimation = CharacterAnimations.Idle.Name;
        menu.WinAnimation = CharacterAnimations.Hop.Name;
        menu.MainPos = Spot(character, "MenuCharacterMainPos", character.Position);
        character.GameObject.SetActive(wasActive);
        return menu;
    }

    /// <summary>A place the menu character can be sent to, beside it in the scene, at <paramref name="position"/> in world units.</summary>
    public static Transform Spot(Transform character, string name, Vector3 position)
    {
        var spot = character.Parent is { } parent ? new GameObject(name, parent) : new GameObject(name, character.GameObject.Scene!);
        spot.Transform.Position = position;
        return spot.Transform;
    }
}

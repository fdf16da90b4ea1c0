/*
 * Classifies a skin id: SkinsManager answers Body for catalogue ids, None otherwise.
 */
namespace Tumblers.Skins;

public enum SkinType
{
    None = 0,
    BaseColor = 1,
    Face = 2,
    Emotion = 3,
    Body = 4,
}

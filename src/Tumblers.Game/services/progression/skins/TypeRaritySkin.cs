/*
 * Ranks skins by numeric value, so renumbering changes which locked skin becomes the bonus.
 */
namespace Tumblers.Skins;

public enum TypeRaritySkin
{
    None = 0,
    Common = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
    Premium = 5,
}

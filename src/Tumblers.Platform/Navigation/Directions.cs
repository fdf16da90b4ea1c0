namespace Tumblers.Platform.Navigation;

/// <summary>The four grid neighbours in turn: −x, +z, +x, −z; opposite directions are two apart.</summary>
internal static class Directions
{
    public static int X(int direction) => direction switch { 0 => -1, 2 => 1, _ => 0 };

    public static int Z(int direction) => direction switch { 1 => 1, 3 => -1, _ => 0 };

    public static int Opposite(int direction) => (direction + 2) & 3;
}

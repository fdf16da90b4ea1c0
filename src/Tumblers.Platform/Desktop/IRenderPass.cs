namespace Tumblers.Platform.Desktop;

/// <summary>
/// One step of drawing a window frame. The host calls <see cref="Draw"/> once per frame, on the main thread,
/// between raylib's begin and end of drawing, in stage order and then in the order the passes were added.
/// </summary>
public interface IRenderPass
{
    /// <summary>Draws this pass; <paramref name="width"/> and <paramref name="height"/> are the screen's size in pixels.</summary>
    void Draw(int width, int height);
}

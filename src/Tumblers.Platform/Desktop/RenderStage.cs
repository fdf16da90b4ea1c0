namespace Tumblers.Platform.Desktop;

/// <summary>When a render pass draws within a frame; stages run in this order.</summary>
public enum RenderStage
{
    /// <summary>The 3D world; the first world pass owns the clear (without one the window paints its sky).</summary>
    World = 0,

    /// <summary>The game's user interface, painted over the world.</summary>
    Ui = 1,

    /// <summary>Debug read-outs and anything else that goes over the interface.</summary>
    Overlay = 2,
}

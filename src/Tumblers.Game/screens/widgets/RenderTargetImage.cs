using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.UI;

/// <summary>
/// Shows what a camera draws into <see cref="Target"/> on this element's image, once the window has drawn it
/// (a run without a window never does, and the image stays clear). The camera draws only while
/// <see cref="Stage"/>, the scene object holding it, is on: this component switches it on and off with itself,
/// so a hidden picture costs no drawing.
/// </summary>
public sealed class RenderTargetImage : Component, IUpdatable
{
    public RenderTexture? Target;

    /// <summary>The camera's scene (its camera, light and subject), on only while the image shows.</summary>
    public GameObject? Stage;

    [Inject] private UpdateDispatcher _updates = null!;

    private Image? _image;

    public void OnUpdate(float deltaTime)
    {
        _image ??= GameObject.GetComponent<Image>();
        if (_image is not null && Target is { HasContent: true } target && !_image.Texture.Equals(target.UiTexture))
        {
            _image.SetSprite(target.UiTexture);
            _image.Color = Tumblers.Platform.Color.White;
        }
    }

    protected override void OnEnable()
    {
        Stage?.SetActive(true);
        _updates.Subscribe(this);
    }

    protected override void OnDisable()
    {
        _updates.Unsubscribe(this);
        Stage?.SetActive(false);
    }
}

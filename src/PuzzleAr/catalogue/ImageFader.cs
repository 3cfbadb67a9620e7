using System.Collections;
using Engine.Media;
using Engine.Ui;
using Quillfen;

namespace PuzzleAr.Catalogue;

/// <summary>The crossfade of sprite pictures, the twin of <see cref="RawImageFader"/>.</summary>
public sealed class ImageFader : PictureFader<Sprite>
{
    /// <summary>Scene setting: the picture element whose sprite and colour change.</summary>
    public Image image = null!;

    /// <summary>Scene setting: the pictures to cycle through.</summary>
    public Sprite[] sprites = [];

    /// <summary>Replaces the list; used from the next change of picture on.</summary>
    public void SetSprites(Sprite[] sprites) => this.sprites = sprites;

    protected override IReadOnlyList<Sprite> Pictures => sprites;

    protected override Sprite? Shown
    {
        get => image.Sprite;
        set => image.Sprite = value;
    }

    protected override IEnumerator TintTo(Color target) => Coroutines.ColorLerp(image, target, fadeTime, Coroutines.LerpType.SmoothIn);
}

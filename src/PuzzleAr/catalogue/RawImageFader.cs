using System.Collections;
using Engine.Media;
using Engine.Ui;
using Quillfen;

namespace PuzzleAr.Catalogue;

/// <summary>The crossfade of texture pictures; the menu feeds it the installed collections' marker pictures.</summary>
public sealed class RawImageFader : PictureFader<Texture>
{
    /// <summary>Scene setting: the picture element whose texture and colour change.</summary>
    public RawImage image = null!;

    /// <summary>Scene setting: the pictures to cycle through.</summary>
    public Texture[] textures = [];

    /// <summary>Replaces the list; used from the next change of picture on.</summary>
    public void SetTextures(Texture[] textures) => this.textures = textures;

    protected override IReadOnlyList<Texture> Pictures => textures;

    protected override Texture? Shown
    {
        get => image.Texture;
        set => image.Texture = value;
    }

    protected override IEnumerator TintTo(Color target) => Coroutines.ColorLerp(image, target, fadeTime, Coroutines.LerpType.SmoothIn);
}

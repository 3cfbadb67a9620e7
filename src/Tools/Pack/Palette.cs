namespace Tools.Pack;

/// <summary>The shared colours of the illustrations: a warm dark ink for outlines and the picture-book basics.</summary>
public static class Palette
{
    public static readonly Rgb Ink = new(0x3b, 0x2c, 0x2a);
    public static readonly Rgb White = new(0xff, 0xfb, 0xf2);
    public static readonly Rgb Sun = new(0xff, 0xc5, 0x3d);
    public static readonly Rgb Tomato = new(0xff, 0x6b, 0x4a);
    public static readonly Rgb Teal = new(0x1f, 0xa3, 0x9a);
    public static readonly Rgb Leaf = new(0x52, 0xb7, 0x88);
    public static readonly Rgb DarkLeaf = new(0x2d, 0x6a, 0x4f);
    public static readonly Rgb Bark = new(0x8d, 0x5a, 0x3b);
    public static readonly Rgb Pink = new(0xf7, 0xa8, 0xb8);
    public static readonly Rgb Sky = new(0x8e, 0xd1, 0xfc);
    public static readonly Rgb Lilac = new(0xb3, 0x8c, 0xf0);

    /// <summary>Bright colours for flowers, balloons, fish and confetti.</summary>
    public static readonly Rgb[] Bright =
    [
        Tomato, Sun, Teal, Pink, Lilac, new(0x4c, 0x8e, 0xf7), new(0xff, 0x9f, 0x1c), new(0xe7, 0x6f, 0x51),
    ];

    public static Rgb Pick(Random random) => Bright[random.Next(Bright.Length)];
}

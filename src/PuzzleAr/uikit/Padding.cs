namespace Quillfen;

/// <summary>Space kept free inside a layout's edges, in UI units.</summary>
public sealed class Padding(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    public int left = left;
    public int right = right;
    public int top = top;
    public int bottom = bottom;
}

namespace Quillfen;

/// <summary>A layout that arranges its children once, when asked, instead of every frame.</summary>
public interface ISimpleLayout
{
    /// <summary>Arranges the active children now; call it again after changing the children.</summary>
    void BuildLayout();
}

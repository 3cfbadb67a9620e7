namespace Engine.Storage;

/// <summary>The kinds of tar entry that are installed.</summary>
public enum TarEntryKind { Folder, File }

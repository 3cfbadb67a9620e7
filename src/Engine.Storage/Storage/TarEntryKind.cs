namespace Engine.Storage;

/// <summary>The kinds of tar entry that are accepted: folders and files are installed, metadata (a pax global header) is passed over.</summary>
public enum TarEntryKind { Folder, File, Metadata }

/*
 * Puts a bad input into the clips' scratch folder, picked by file name, and returns its path, so
 * decoder and player tests share the same recipes.
 */
namespace Engine.Tests.Media;

/// <summary>Files a video player is handed by mistake: absent, text, empty, or an mp4 cut short.</summary>
internal static class UnreadableFiles
{
    public static string Make(string name)
    {
        var path = Path.Combine(TestClips.Folder, name);
        switch (name)
        {
            case "missing.mp4":
                // File.Delete does nothing when the file is absent, so this holds on a first run
                // too.
                File.Delete(path);
                break;
            case "notes.txt":
                File.WriteAllText(path, "hot-spot notes, not a video\n");
                break;
            case "empty.mp4":
                File.WriteAllBytes(path, []);
                break;
            case "truncated.mp4":
                // Cuts a valid clip to its first 64 bytes, too few to hold its pictures.
                var whole = File.ReadAllBytes(TestClips.Make(Codec.H264, 20));
                File.WriteAllBytes(path, whole[..64]);
                break;
            default:
                throw new ArgumentException($"No recipe for '{name}'.", nameof(name));
        }
        return path;
    }
}

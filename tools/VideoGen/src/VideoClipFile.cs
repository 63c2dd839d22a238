/*
 * Builds the JSON text by hand with fixed "\n" line ends, so equal arguments give equal text on
 * any platform, which the generator's byte comparison relies on.
 */
using System.Text;

namespace VideoGen;

/// <summary>Writes the clip.json of a video folder (the format the game's video player reads).</summary>
internal static class VideoClipFile
{
    public const string Name = "clip.json";

    /// <summary>
    /// Frame names go in unescaped and in the given order, without a comma after the last.
    /// </summary>
    public static string Write(int fps, int width, int height, IReadOnlyList<string> frames)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"fps\": {fps},\n");
        sb.Append($"  \"width\": {width},\n");
        sb.Append($"  \"height\": {height},\n");
        sb.Append("  \"loop\": false,\n");
        sb.Append("  \"frames\": [\n");
        for (int i = 0; i < frames.Count; i++)
            sb.Append($"    \"{frames[i]}\"{(i + 1 < frames.Count ? "," : "")}\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}

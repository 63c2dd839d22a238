using System.Text.Json;
using System.Text.Json.Nodes;

namespace RoomGen;

/// <summary>
/// The editor's world file of an area (<c>content/rooms/NAME.world</c>): only the entries of the rooms
/// written here are replaced or added; every other entry, and every other member, stays as it is.
/// </summary>
public static class WorldFile
{
    public static string Update(string existing, IEnumerable<(string fileName, int x, int y, int width, int height)> rooms)
    {
        var root = existing == null
            ? new JsonObject { ["maps"] = new JsonArray(), ["onlyShowAdjacentMaps"] = false, ["type"] = "world" }
            : JsonNode.Parse(existing, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject
              ?? throw new LayoutException("a world file holds one JSON object");
        if (root["maps"] is not JsonArray maps)
        {
            maps = new JsonArray();
            root["maps"] = maps;
        }
        foreach (var r in rooms)
        {
            var entry = new JsonObject { ["fileName"] = r.fileName, ["height"] = r.height, ["width"] = r.width, ["x"] = r.x, ["y"] = r.y };
            int at = -1;
            for (int i = 0; i < maps.Count; i++)
                if (maps[i] is JsonObject m && (string)m["fileName"] == r.fileName) at = i;
            if (at >= 0) maps[at] = entry;
            else maps.Add(entry);
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 4 }).Replace("\r\n", "\n") + "\n";
    }
}

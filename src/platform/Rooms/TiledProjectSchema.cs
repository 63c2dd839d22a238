/*
 * Builds the project file as one JSON text in memory, with the types in a fixed order: Vector2,
 * enums, behaviours, templates. Generate first gathers the enums and claims every type name, so a
 * clash throws before anything is written. WriteMember then writes a behaviour's defaults from
 * live field values, and WriteTemplateValues writes what a template sets from its JSON. Both paths
 * must produce the same text forms for lists, vectors and colours, so a change to ListText or
 * ItemText usually needs its twin in ListItemText.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Heliox.Platform;

/// <summary>
/// Writes the map editor's project file, <c>content/rooms/heliox.tiled-project</c>, from the behaviour
/// classes themselves: a class property type for every behaviour (its authored fields as members, with the
/// defaults of a fresh instance), an enum type for every enum a field uses, the class "Vector2" (x, y), and a
/// class per template (one member per behaviour of the template's root, holding the template's values) that
/// objects can take as their class, unless a behaviour has the template's name. Fields of other types are left out. The output depends only on the
/// classes and templates, so the committed file can be compared with a fresh one.
/// </summary>
public static class TiledProjectSchema
{
    public const string ProjectFile = "rooms/heliox.tiled-project";
    public const string RegenerateCommand = "dotnet run --project tools/SchemaGen";

    /// <summary>The project file's text. Throws <see cref="InvalidOperationException"/> when two types would share a name.</summary>
    public static string Generate(BehaviourCatalog catalog, TemplateLibrary templates)
    {
        // Sorted by ordinal name so that the enums come out in the same order whatever field
        // mentions them first and whatever the machine's culture.
        var enums = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in catalog.Types)
            foreach (var f in AuthoredField.Of(t))
            {
                if (f.Kind != FieldKind.Enum) continue;
                // The same enum may turn up in many fields; only two different types with one
                // short name are an error, because the editor's types are referred to by name
                // alone.
                if (enums.TryGetValue(f.ItemType.Name, out var other) && other != f.ItemType)
                    throw new InvalidOperationException($"enums {other.FullName} and {f.ItemType.FullName} share the name '{f.ItemType.Name}'; rename one");
                enums[f.ItemType.Name] = f.ItemType;
            }
        var templateNames = templates.Names.ToList();
        // Maps each name to a description of its owner, used in the error message. Vector2 is
        // entered first, so an enum or behaviour of that name is refused.
        var taken = new Dictionary<string, string>(StringComparer.Ordinal) { ["Vector2"] = "the Vector2 class" };
        foreach (var e in enums.Values) Claim(taken, e.Name, "enum " + e.FullName);
        foreach (var t in catalog.Types) Claim(taken, t.Name, "behaviour " + t.FullName);
        // A template named after a behaviour class gets no class of its own: objects still name
        // it as their class, and the editor shows the behaviour's class for properties only.
        templateNames.RemoveAll(taken.ContainsKey);

        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since that flushes the last of
        // the text. The fixed newline keeps the output the same on every system.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            // The fixed keys of each record are written in alphabetical order throughout; moving
            // one changes the text and makes a committed file differ.
            w.WriteStartObject();
            w.WriteString("automappingRulesFile", "");
            w.WriteStartArray("commands"); w.WriteEndArray();
            w.WriteString("extensionsPath", "extensions");
            // Folders are relative to the project file, so these are the rooms folder itself and
            // the templates folder next to it.
            w.WriteStartArray("folders"); w.WriteStringValue("."); w.WriteStringValue("../templates"); w.WriteEndArray();
            w.WriteString("objectTypesFile", "");
            w.WriteStartArray("propertyTypes");
            // Ids simply count the types as they are written. With two enums, Vector2 is 1, the
            // enums are 2 and 3 and the first behaviour is 4, so a new enum shifts the id of
            // everything after it.
            int id = 1;

            // Vector fields point to this class by its name, and its defaults of 0 are what a
            // component left out of a value falls back to.
            w.WriteStartObject();
            w.WriteNumber("id", id++);
            w.WriteStartArray("members");
            foreach (var axis in new[] { "x", "y" })
            {
                w.WriteStartObject(); w.WriteString("name", axis); w.WriteString("type", "float"); w.WriteNumber("value", 0); w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("name", "Vector2");
            w.WriteString("type", "class");
            WriteUseAs(w, "property");
            w.WriteEndObject();

            foreach (var e in enums.Values)
            {
                w.WriteStartObject();
                w.WriteNumber("id", id++);
                w.WriteString("name", e.Name);
                // Values are stored as names and not numbers, which matches the text EnumText
                // writes for defaults.
                w.WriteString("storageType", "string");
                w.WriteString("type", "enum");
                w.WriteStartArray("values");
                foreach (var n in Enum.GetNames(e)) w.WriteStringValue(n);
                w.WriteEndArray();
                // A flags enum lets the editor combine several values in one property.
                w.WriteBoolean("valuesAsFlags", e.IsDefined(typeof(FlagsAttribute), false));
                w.WriteEndObject();
            }

            foreach (var t in catalog.Types)
            {
                object fresh = null;
                // Runs the parameterless constructor, public or not, so that the field
                // initialisers supply the defaults.
                try { fresh = Activator.CreateInstance(t, nonPublic: true); }
                catch (Exception) { /* a class that cannot be made outside a scene: members without defaults */ }
                w.WriteStartObject();
                w.WriteNumber("id", id++);
                w.WriteStartArray("members");
                // Whether a default exists is passed separately from the value, because null is
                // also a genuine default for a field of a reference type.
                foreach (var f in AuthoredField.Of(t))
                    if (f.Kind != FieldKind.Unsupported) WriteMember(w, f, fresh == null ? null : f.Info.GetValue(fresh), fresh == null);
                w.WriteEndArray();
                w.WriteString("name", t.Name);
                w.WriteString("type", "class");
                WriteUseAs(w, "property");
                w.WriteEndObject();
            }

            foreach (var name in templateNames)
            {
                // Problems found while copying go into a list that is dropped here. If no copy
                // comes back, the template still gets its class and id, with no members.
                var root = templates.Copy(name, new RoomProblems());
                w.WriteStartObject();
                w.WriteString("color", "#ff4fc3f7");
                w.WriteBoolean("drawFill", false);
                w.WriteNumber("id", id++);
                w.WriteStartArray("members");
                if (root != null)
                    foreach (var b in root.Behaviours)
                    {
                        w.WriteStartObject();
                        // The member's name and its type are both the behaviour's class name,
                        // which ties it to the class written for that behaviour above.
                        w.WriteString("name", b.Type.Name);
                        w.WriteString("propertyType", b.Type.Name);
                        w.WriteString("type", "class");
                        w.WritePropertyName("value");
                        // Only fields the template sets are written; the others keep the defaults
                        // of the behaviour's class.
                        WriteTemplateValues(w, b);
                        w.WriteEndObject();
                    }
                w.WriteEndArray();
                w.WriteString("name", name);
                w.WriteString("type", "class");
                WriteUseAs(w, "object");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The closing newline is part of the text, so a comparison with the file has to include
        // it.
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Names are compared by exact case, so "Door" and "door" can both be claimed.
    /// </summary>
    private static void Claim(Dictionary<string, string> taken, string name, string what)
    {
        if (taken.TryGetValue(name, out var other))
            throw new InvalidOperationException($"{what} and {other} share the name '{name}' in the editor's types; rename one");
        taken[name] = what;
    }

    /// <summary>
    /// Decides where the editor offers the class: "property" for custom properties, "object" as the
    /// class of a map object.
    /// </summary>
    private static void WriteUseAs(Utf8JsonWriter w, string use)
    {
        w.WriteStartArray("useAs");
        w.WriteStringValue(use);
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes one member of a behaviour's class. With noDefault the value is null and must not be
    /// unboxed, so each case picks a neutral value first.
    /// </summary>
    private static void WriteMember(Utf8JsonWriter w, AuthoredField f, object value, bool noDefault)
    {
        w.WriteStartObject();
        w.WriteString("name", f.Name);
        // Has to come before the switch: Kind describes the items, so a list of ints would
        // otherwise be converted as if it were one int.
        if (f.IsList)
        {
            w.WriteString("type", "string");
            w.WriteString("value", noDefault ? "" : ListText(f, value));
            w.WriteEndObject();
            return;
        }
        switch (f.Kind)
        {
            case FieldKind.Int:
                w.WriteString("type", "int");
                // Convert accepts a boxed integer of any size, where a plain cast to long would
                // throw on a boxed int.
                w.WriteNumber("value", noDefault ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case FieldKind.Float:
                w.WriteString("type", "float");
                // A boxed number can only be unboxed as its exact type. Writing a float as a float
                // also keeps it short: 0.1 and not 0.10000000149011612.
                if (noDefault) w.WriteNumber("value", 0);
                else if (value is float fl) w.WriteNumber("value", fl);
                else w.WriteNumber("value", (double)value);
                break;
            case FieldKind.Bool:
                w.WriteString("type", "bool");
                w.WriteBoolean("value", !noDefault && (bool)value);
                break;
            case FieldKind.Enum:
                w.WriteString("propertyType", f.ItemType.Name);
                w.WriteString("type", "string");
                // Without an instance the first name is used, which is the one with the lowest
                // unsigned value, not necessarily the first declared.
                w.WriteString("value", noDefault ? Enum.GetNames(f.ItemType).FirstOrDefault() ?? "" : EnumText(value));
                break;
            case FieldKind.Vector2:
            {
                var v = noDefault ? Vector2.Zero : (Vector2)value;
                w.WriteString("propertyType", "Vector2");
                w.WriteString("type", "class");
                w.WriteStartObject("value");
                // A zero component is left out, as the Vector2 class already says 0: (0, 3) is
                // written as {"y":3}.
                if (v.X != 0) w.WriteNumber("x", v.X);
                if (v.Y != 0) w.WriteNumber("y", v.Y);
                w.WriteEndObject();
                break;
            }
            case FieldKind.Color:
                w.WriteString("type", "color");
                w.WriteString("value", noDefault ? "" : ColorText((Color)value));
                break;
            case FieldKind.ObjectRef:
            case FieldKind.BehaviourRef:
                w.WriteString("type", "object");
                // Object id 0 means no object; a class's default cannot point at an object, since
                // ids belong to a particular map.
                w.WriteNumber("value", 0);
                break;
            // The remaining kinds, such as text and named assets, are written as a string through
            // ItemText.
            default:
                w.WriteString("type", "string");
                w.WriteString("value", noDefault ? "" : ItemText(f.Kind, value));
                break;
        }
        w.WriteEndObject();
    }

    /// <summary>The values a template gives a behaviour, in the editor's forms (references, which are template paths, are left out).</summary>
    private static void WriteTemplateValues(Utf8JsonWriter w, BehaviourDraft b)
    {
        w.WriteStartObject();
        foreach (var (name, value) in b.Fields)
        {
            var f = AuthoredField.Find(b.Type, name);
            // Skips a name the class has no field for, as well as values that have no form in the
            // editor here.
            if (f == null || value.IsMade || f.Kind is FieldKind.Unsupported or FieldKind.ObjectRef or FieldKind.BehaviourRef) continue;
            var e = value.Json;
            if (f.IsList)
            {
                // Text is passed on as written. A list is joined: [1,2,3] becomes "1, 2, 3", and
                // the vectors [[1,2],[3,4]] become "1,2; 3,4", since the comma is already used
                // inside each pair.
                if (e.ValueKind == JsonValueKind.String) w.WriteString(name, e.GetString());
                else if (e.ValueKind == JsonValueKind.Array)
                    w.WriteString(name, string.Join(f.Kind == FieldKind.Vector2 ? "; " : ", ", e.EnumerateArray().Select(ListItemText)));
                continue;
            }
            if (f.Kind == FieldKind.Vector2)
            {
                if (!JsonFiles.TryVector(e, out var v)) continue;
                w.WriteStartObject(name);
                if (v.X != 0) w.WriteNumber("x", v.X);
                if (v.Y != 0) w.WriteNumber("y", v.Y);
                w.WriteEndObject();
                continue;
            }
            // Brings any notation Color.TryParse accepts into the editor's form. Text it does not
            // accept falls through and is written unchanged.
            if (f.Kind == FieldKind.Color && e.ValueKind == JsonValueKind.String && Color.TryParse(e.GetString(), out var c))
            {
                w.WriteString(name, ColorText(c));
                continue;
            }
            w.WritePropertyName(name);
            e.WriteTo(w);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// A comma inside a text item is escaped so that it does not split the item: "a,b" becomes
    /// "a\,b". Vectors keep their comma because their lists are split at semicolons.
    /// </summary>
    private static string ListItemText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString().Replace(",", "\\,"),
        JsonValueKind.Array when JsonFiles.TryVector(e, out var v) => VectorText(v),
        _ => e.GetRawText(),
    };

    /// <summary>
    /// Gives "" for lists of references and for a null list. Separators and escapes are those of
    /// ListItemText, applied to live values.
    /// </summary>
    private static string ListText(AuthoredField f, object list)
    {
        if (f.Kind is FieldKind.ObjectRef or FieldKind.BehaviourRef || list is not System.Collections.IEnumerable items) return "";
        bool vectors = f.Kind == FieldKind.Vector2;
        var parts = new List<string>();
        foreach (var item in items)
        {
            var text = ItemText(f.Kind, item);
            parts.Add(vectors ? text : text.Replace(",", "\\,"));
        }
        return string.Join(vectors ? "; " : ", ", parts);
    }

    /// <summary>
    /// The order of the arms matters. Enums and Vector2 are IFormattable too, so below that arm
    /// they would lose their own text forms; a vector would come out in angle brackets.
    /// </summary>
    private static string ItemText(FieldKind kind, object value) => value switch
    {
        null => "",
        Sprite s => s.Name,
        SoundClip c => c.Name,
        SceneObject o => o.Name,
        Vector2 v => VectorText(v),
        Color c => ColorText(c),
        Enum e => EnumText(e),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a decimal comma would be mistaken for
    /// the separator. (1.5, -2) gives "1.5,-2".
    /// </summary>
    private static string VectorText(Vector2 v) =>
        v.X.ToString(CultureInfo.InvariantCulture) + "," + v.Y.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Combined flags print as "A, B" and are written as "A,B", without the space.
    /// </summary>
    private static string EnumText(object e) => e.ToString().Replace(", ", ",");

    /// <summary>"#aarrggbb", the way the editor writes colours.</summary>
    public static string ColorText(Color c)
    {
        // Clamping keeps each part to two hex digits. Opaque orange with red 1, green 0.5 and blue
        // 0 gives "#ffff8000": alpha comes first, and 127.5 rounds to 128, which is 80 in hex.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"#{B(c.A):x2}{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}";
    }
}

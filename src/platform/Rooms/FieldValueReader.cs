/*
 * Checks each authored value against the type of the behaviour field it is meant for and turns it
 * into a plan value. Read is the way in: values made in code go to ReadMade, which only tests
 * their type, while JSON goes through ReadItem, once for a single field or once per item of a
 * list. References, enums and vectors have readers of their own beneath ReadItem. A refused value
 * comes back as null, so callers must tell null (failed) from a PlainValue that holds null
 * (deliberately none).
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Heliox.Platform;

/// <summary>
/// Turns the values the data writes into checked, resolved values of behaviour fields. The forms read:
/// <list type="bullet">
/// <item>whole numbers and numbers: JSON numbers; true/false: JSON booleans; text: JSON strings;</item>
/// <item>enums: the value's name (several names joined by "," for a flags enum), or its number;</item>
/// <item>Vector2: <c>{"x":1,"y":2}</c> (the editor's Vector2 class), <c>[1, 2]</c> or <c>"1,2"</c>;</item>
/// <item>colours: "#AARRGGBB" or "#RRGGBB" ("" leaves the behaviour's own colour);</item>
/// <item>sprites "sheet:frame", sound clips and templates by name ("" is none);</item>
/// <item>objects: in a room, a Tiled object id (the editor's object property, 0 is none) or, in text, an
///   object's name ("Door"), a path into a template copy ("Hero/Gun") or "#id"; in a template, a path from the
///   template's root ("" or "." is the root itself). A behaviour field gets that object's first behaviour of its type;</item>
/// <item>lists: a JSON array, or one text with the items separated by "," (";" between Vector2 items; "\," is
///   a comma inside an item); "" is an empty list.</item>
/// </list>
/// Problems are reported with the value's place and the value is left out.
/// </summary>
internal sealed class FieldValueReader
{
    private readonly Content content;
    private readonly RoomProblems problems;
    private readonly Func<ObjectDraft, PlanObject> planOf;
    private readonly Func<string, DataPlace, PlanTemplate> templateOf;
    /// <summary>
    /// May be null, when there is no room to look in: object ids then count as not found, and
    /// object names are refused with a message of their own.
    /// </summary>
    private readonly RoomIndex room;

    public FieldValueReader(Content content, RoomProblems problems, Func<ObjectDraft, PlanObject> planOf,
        Func<string, DataPlace, PlanTemplate> templateOf, RoomIndex room)
    {
        this.content = content;
        this.problems = problems;
        this.planOf = planOf;
        this.templateOf = templateOf;
        this.room = room;
    }

    /// <summary>Marks a value that leaves the field at the behaviour's own default.</summary>
    public static readonly PlanValue Keep = new PlainValue(null);

    /// <summary>The resolved value, <see cref="Keep"/>, or null after reporting a problem.</summary>
    public PlanValue Read(Type behaviour, AuthoredField f, DataValue v, ObjectDraft owner)
    {
        // Made values branch off before the kind is looked at, because they have no JSON to read
        // and are judged by their runtime type alone.
        if (v.IsMade) return ReadMade(f, v);
        if (f.Kind == FieldKind.Unsupported)
        {
            Fail(v.Place, $"a field of type {f.Info.FieldType.Name} cannot be set from room data");
            return null;
        }
        if (!f.IsList) return ReadItem(behaviour, f, new Item(v.Json, null), v, owner);

        var items = new List<Item>();
        switch (v.Json.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var e in v.Json.EnumerateArray()) items.Add(new Item(e, null));
                break;
            case JsonValueKind.String:
                // Vector2 items are split at ";" because the comma already separates x from y:
                // "1,2;3,4" gives the items "1,2" and "3,4".
                foreach (var t in SplitList(v.Json.GetString(), f.Kind == FieldKind.Vector2 ? ';' : ',')) items.Add(new Item(default, t));
                break;
            default:
                Fail(v.Place, $"expected a {f.TypeLabel} (a text with the items separated by '{(f.Kind == FieldKind.Vector2 ? ';' : ',')}'), found {Show(v.Json)}");
                return null;
        }
        var made = new PlanValue[items.Count];
        // A bad item does not end the loop, so one pass reports every bad item; the list is then
        // dropped whole rather than built with gaps.
        bool ok = true;
        for (int i = 0; i < items.Count; i++)
        {
            var one = ReadItem(behaviour, f, items[i], v, owner);
            if (one == null) { ok = false; continue; }
            // Keep means "leave the field alone", which a single item cannot do, so an empty
            // colour text in a list becomes the item type's default value.
            made[i] = one == Keep ? new PlainValue(DefaultOf(f.ItemType)) : one;
        }
        return ok ? new ListValue(f, made) : null;
    }

    /// <summary>A value the loader made (tile cells, a shape's size or points), checked against the field's type.</summary>
    private PlanValue ReadMade(AuthoredField f, DataValue v)
    {
        if (v.Made is Array a && f.IsList && f.ItemType.IsAssignableFrom(a.GetType().GetElementType()))
        {
            // Only an exact match of array type can be copied as it stands. Other pairings, such
            // as a Vector2 array going into a List field, are wrapped item by item below.
            if (f.Container == AuthoredField.ListForm.Array && a.GetType() == f.Info.FieldType) return new ArrayCopyValue(a);
            var items = new PlanValue[a.Length];
            for (int i = 0; i < a.Length; i++) items[i] = new PlainValue(a.GetValue(i));
            return new ListValue(f, items);
        }
        if (v.Made != null && !f.IsList && f.Info.FieldType.IsInstanceOfType(v.Made)) return new PlainValue(v.Made);
        Fail(v.Place, $"the field is a {f.Info.FieldType.Name}; the room gives it a {v.Made?.GetType().Name ?? "null"}");
        return null;
    }

    /// <summary>One item: a JSON value, or a piece of a list text.</summary>
    private readonly record struct Item(JsonElement Json, string Text)
    {
        /// <summary>
        /// Text decides which half of the item counts. For a piece of a list text Json is left
        /// undefined, so IsText has to be tested before Json is read.
        /// </summary>
        public bool IsText => Text != null;
        public string Shown => IsText ? $"'{Text}'" : Show(Json);
    }

    private PlanValue ReadItem(Type behaviour, AuthoredField f, Item item, DataValue v, ObjectDraft owner)
    {
        var place = v.Place;
        // JSON null means "none" for the kinds that can hold null; numbers, booleans, enums,
        // vectors and colours refuse it.
        if (!item.IsText && item.Json.ValueKind == JsonValueKind.Null)
        {
            if (f.Kind is FieldKind.ObjectRef or FieldKind.BehaviourRef or FieldKind.Sprite or FieldKind.Clip or FieldKind.Template or FieldKind.String)
                return new PlainValue(null);
            return Wrong(f, item, place);
        }
        switch (f.Kind)
        {
            case FieldKind.Int:
            {
                double d;
                // The Integer style allows a sign and surrounding spaces but no decimal point or
                // exponent, so the text "3.0" is refused, while the JSON number 3.0 passes the
                // whole-number test below.
                if (item.IsText) { if (!double.TryParse(item.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out d)) return Wrong(f, item, place); }
                else if (item.Json.ValueKind != JsonValueKind.Number) return Wrong(f, item, place);
                else d = item.Json.GetDouble();
                if (d != Math.Floor(d)) return Wrong(f, item, place);
                // Two steps can overflow: the checked cast, for a number beyond long, and
                // ChangeType, for one beyond the field's narrower type, such as 300 for a byte.
                // Both end in the same out-of-range message.
                try { return new PlainValue(Convert.ChangeType(checked((long)d), f.ItemType, CultureInfo.InvariantCulture)); }
                catch (Exception e) when (e is OverflowException) { Fail(place, $"{item.Shown} is out of range for {f.ItemType.Name}"); return null; }
            }
            case FieldKind.Float:
            {
                double d;
                if (item.IsText) { if (!double.TryParse(item.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return Wrong(f, item, place); }
                else if (item.Json.ValueKind != JsonValueKind.Number) return Wrong(f, item, place);
                else d = item.Json.GetDouble();
                // The cast to object keeps the float boxed as a float. Without it both branches
                // would become double, and a boxed double cannot be stored in a float field.
                return new PlainValue(f.ItemType == typeof(double) ? d : (object)(float)d);
            }
            case FieldKind.Bool:
                if (item.IsText) return item.Text is "true" or "false" ? new PlainValue(item.Text == "true") : Wrong(f, item, place);
                return item.Json.ValueKind switch
                {
                    JsonValueKind.True => new PlainValue(true),
                    JsonValueKind.False => new PlainValue(false),
                    _ => Wrong(f, item, place),
                };
            case FieldKind.String:
            {
                var s = TextOf(item);
                if (s == null) return Wrong(f, item, place);
                return new PlainValue(s);
            }
            case FieldKind.Enum: return ReadEnum(f, item, place);
            case FieldKind.Vector2: return ReadVector(behaviour, f, item, place);
            case FieldKind.Color:
            {
                var s = TextOf(item);
                if (s == null) return Wrong(f, item, place);
                // Empty text is not an error here: it hands back Keep, so the behaviour's own
                // colour stays.
                if (s.Length == 0) return Keep;
                return Color.TryParse(s, out var c) ? new PlainValue(c) : Wrong(f, item, place);
            }
            case FieldKind.Sprite:
            {
                var s = TextOf(item);
                if (s == null) return Wrong(f, item, place);
                if (s.Length == 0) return new PlainValue(null);
                var sprite = content.GetSprite(s);
                if (sprite != null) return new PlainValue(sprite);
                Fail(place, SpriteProblem(s));
                return null;
            }
            case FieldKind.Clip:
            {
                var s = TextOf(item);
                if (s == null) return Wrong(f, item, place);
                if (s.Length == 0) return new PlainValue(null);
                var clip = content.GetClip(s);
                if (clip != null) return new PlainValue(clip);
                // A damaged sound index is reported once, for itself; the rooms still load and play silent.
                if (content.Problems.ContainsKey(Content.SoundIndex)) return new PlainValue(null);
                Fail(place, $"no sound clip '{s}' in {Content.SoundIndex}");
                return null;
            }
            case FieldKind.Template:
            {
                var s = TextOf(item);
                if (s == null) return Wrong(f, item, place);
                if (s.Length == 0) return new PlainValue(null);
                // The place goes along with the name, and a null from templateOf is passed on as a
                // failure without a further message from here.
                var t = templateOf(s, place);
                return t == null ? null : new TemplateValue(t);
            }
            case FieldKind.ObjectRef:
            case FieldKind.BehaviourRef:
                return ReadReference(f, item, v, owner);
        }
        return Wrong(f, item, place);
    }

    private PlanValue ReadReference(AuthoredField f, Item item, DataValue v, ObjectDraft owner)
    {
        var place = v.Place;
        ObjectDraft target;
        // The scope travels with the value, not with the object: a room object made from a
        // template can hold values of both scopes, and each is looked up where it was written.
        if (v.Scope == RefScope.Template)
        {
            var path = TextOf(item);
            if (path == null) { Fail(place, $"expected a path of names from the template's root, found {item.Shown}"); return null; }
            // Empty text gives a null reference before FindPath is asked, so "." is the path that
            // reaches the root.
            if (path.Length == 0) return new PlainValue(null);
            // In a template copy the search starts at the copy's own root, so two copies of one
            // template each refer to their own parts. An owner without a template root is itself
            // the start.
            var root = owner.TemplateRoot ?? owner;
            target = root.FindPath(path);
            if (target == null) { Fail(place, $"the template has no object at '{path}'"); return null; }
        }
        else
        {
            // Only a JSON number is taken as an id here. An id inside a list text is still text
            // and goes to Resolve.
            if (!item.IsText && item.Json.ValueKind == JsonValueKind.Number)
            {
                if (!item.Json.TryGetInt32(out var id)) return Wrong(f, item, place);
                if (id == 0) return new PlainValue(null);
                target = room?.ById(id);
                if (target == null) { Fail(place, $"refers to object id {id}, which is not in the room"); return null; }
            }
            else
            {
                var text = TextOf(item);
                if (text == null) return Wrong(f, item, place);
                if (text.Length == 0) return new PlainValue(null);
                if (room == null) { Fail(place, $"'{text}': objects of a room cannot be named here"); return null; }
                target = room.Resolve(text, out var error);
                if (target == null) { Fail(place, error); return null; }
            }
        }
        // From here the target exists; the plan value points at its plan, not at the draft.
        var plan = planOf(target);
        if (f.Kind == FieldKind.ObjectRef) return new ObjectRefValue(plan);
        // The first behaviour in list order whose class is the wanted type or derives from it
        // wins, and it is remembered by its index in the draft's list.
        for (int i = 0; i < target.Behaviours.Count; i++)
            if (f.ItemType.IsAssignableFrom(target.Behaviours[i].Type)) return new BehaviourRefValue(plan, i);
        Fail(place, $"object '{target.Name}' has no {f.ItemType.Name}");
        return null;
    }

    private PlanValue ReadEnum(AuthoredField f, Item item, DataPlace place)
    {
        var t = f.ItemType;
        if (!item.IsText && item.Json.ValueKind == JsonValueKind.Number)
        {
            if (item.Json.TryGetInt64(out var n))
            {
                var value = Enum.ToObject(t, n);
                // A flags enum takes any number, since a combination such as 5 (1 and 4) need not
                // be a defined member; a plain enum takes defined values only.
                if (Enum.IsDefined(t, value) || t.IsDefined(typeof(FlagsAttribute), false)) return new PlainValue(value);
            }
            return Wrong(f, item, place);
        }
        var s = TextOf(item);
        if (s == null) return Wrong(f, item, place);
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        long bits = 0;
        // For a flags enum, empty text leaves no parts and gives the value 0; for a plain enum it
        // is one empty name and is refused. In a list text the comma already separates items, so
        // "A\,C,B" is needed to give the items "A,C" and "B".
        foreach (var part in flags ? s.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : new[] { s.Trim() })
        {
            // Names must match exactly, case included. The test comes before Enum.Parse because
            // Parse would also accept digits, so the text "2" is refused although the number 2 may
            // be valid.
            if (!Enum.GetNames(t).Contains(part)) return Wrong(f, item, place);
            // Parts are combined by OR: names worth 1 and 4 give 5.
            bits |= Convert.ToInt64(Enum.Parse(t, part), CultureInfo.InvariantCulture);
        }
        return new PlainValue(Enum.ToObject(t, bits));
    }

    private PlanValue ReadVector(Type behaviour, AuthoredField f, Item item, DataPlace place)
    {
        if (item.IsText || item.Json.ValueKind == JsonValueKind.String)
            return TryParseVector(TextOf(item), out var v) ? new PlainValue(v) : Wrong(f, item, place);
        var e = item.Json;
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != 2 || e[0].ValueKind != JsonValueKind.Number || e[1].ValueKind != JsonValueKind.Number) return Wrong(f, item, place);
            return new PlainValue(new Vector2(e[0].GetSingle(), e[1].GetSingle()));
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Members left out keep the behaviour's own value.
            var d = f.IsList ? Vector2.Zero : (Vector2)DefaultValue(behaviour, f);
            // With an own value of (16, 8), {"x":32} gives (32, 8); as a list item it gives (32,
            // 0).
            float x = d.X, y = d.Y;
            foreach (var p in e.EnumerateObject())
            {
                // A member other than x or y refuses the whole value, so a misspelt name is
                // reported instead of ignored.
                if (p.Value.ValueKind != JsonValueKind.Number || p.Name is not ("x" or "y")) return Wrong(f, item, place);
                if (p.Name == "x") x = p.Value.GetSingle(); else y = p.Value.GetSingle();
            }
            return new PlainValue(new Vector2(x, y));
        }
        return Wrong(f, item, place);
    }

    /// <summary>Reads "x,y".</summary>
    public static bool TryParseVector(string s, out Vector2 v)
    {
        v = default;
        if (s == null) return false;
        var parts = s.Split(',');
        // Exactly two parts are needed: "1,2,3" and "1" both fail, and v is then left at zero.
        if (parts.Length != 2) return false;
        if (!float.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)) return false;
        if (!float.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var y)) return false;
        v = new Vector2(x, y);
        return true;
    }

    /// <summary>Splits a list text at the separator (not at "\,"), trimming each item; "" has no items.</summary>
    public static List<string> SplitList(string text, char separator)
    {
        var items = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) return items;
        var current = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A backslash is dropped only right before the separator in use; elsewhere it stays in
            // the text. Split at ",", the text "a\,b, c" gives "a,b" and "c".
            if (c == '\\' && i + 1 < text.Length && text[i + 1] == separator) { current.Append(separator); i++; }
            else if (c == separator) { items.Add(current.ToString().Trim()); current.Clear(); }
            else current.Append(c);
        }
        // The last item is added even when empty, so "1,2," has three items and a list of numbers
        // refuses the third.
        items.Add(current.ToString().Trim());
        return items;
    }

    private string SpriteProblem(string name)
    {
        int colon = name.IndexOf(':');
        // This covers both a missing colon and one at the very start, where the sheet name would
        // be empty.
        if (colon <= 0) return $"'{name}' is not a sprite name (they read \"sheet:frame\")";
        var sheet = name[..colon];
        return content.Sheet(sheet) == null
            ? $"no sprite sheet '{sheet}' (sprites/{sheet}.json)"
            : $"sprite sheet '{sheet}' has no frame '{name[(colon + 1)..]}'";
    }

    /// <summary>
    /// Null means the item is not text at all, which callers treat as a wrong type; empty text is
    /// returned as it is, since several kinds give it a meaning.
    /// </summary>
    private static string TextOf(Item item) => item.IsText ? item.Text : item.Json.ValueKind == JsonValueKind.String ? item.Json.GetString() : null;

    private static object DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    /// <summary>
    /// One instance per behaviour class, made when a default is first needed and used only to read
    /// defaults. A class that could not be constructed is stored as null, so it is not tried again.
    /// </summary>
    private readonly Dictionary<Type, Behaviour> fresh = new();

    /// <summary>The field's value on a fresh instance of its behaviour (the class's own default).</summary>
    private object DefaultValue(Type type, AuthoredField f)
    {
        if (!fresh.TryGetValue(type, out var b))
        {
            // This runs the behaviour's real constructor, even a non-public one. If it throws, the
            // field type's default stands in, (0, 0) for a Vector2, and no problem is reported.
            try { b = (Behaviour)Activator.CreateInstance(type, nonPublic: true); }
            catch (Exception) { b = null; }
            fresh[type] = b;
        }
        return b == null ? DefaultOf(f.Info.FieldType) : f.Info.GetValue(b);
    }

    /// <summary>
    /// Returns null so that a caller can report and fail in one expression.
    /// </summary>
    private PlanValue Wrong(AuthoredField f, Item item, DataPlace place)
    {
        Fail(place, $"expected {Article(f)}, found {item.Shown}");
        return null;
    }

    private static string Article(AuthoredField f)
    {
        // The label must not be empty, as its first letter picks the article.
        var label = f.ItemLabel;
        var a = label[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "an " : "a ";
        return f.IsList ? a + label + " (in a list)" : a + label;
    }

    /// <summary>
    /// Undefined has its own case because GetRawText throws on such an element. Raw JSON is cut
    /// after 40 characters to keep messages short; strings are shown whole.
    /// </summary>
    public static string Show(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Undefined => "nothing",
        _ => e.GetRawText().Length > 40 ? e.GetRawText()[..40] + "…" : e.GetRawText(),
    };

    private void Fail(DataPlace place, string message) => problems.Add(place, message);
}

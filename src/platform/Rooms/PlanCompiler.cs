using System.Numerics;

namespace Heliox.Platform;

/// <summary>A room name or an entry point a room sets, for the room checker.</summary>
internal readonly record struct NameLink(DataPlace Place, bool IsEntryPoint, string Value, string TargetRoom);

/// <summary>Finds a physics layer's index by name; returns why not, or null.</summary>
internal delegate string LayerLookup(string name, out int index);

/// <summary>
/// Checks and resolves object descriptions into a plan: every field known and of the right type, every
/// reference, sprite, clip and template found, every layer name known. Problems are collected; the plan is
/// only used when there are none.
/// </summary>
internal sealed class PlanCompiler
{
    private readonly TemplateLibrary templates;
    private readonly RoomProblems problems;
    private readonly LayerLookup layerIndex;
    private readonly Dictionary<ObjectDraft, PlanObject> plans = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, PlanTemplate> templatePlans = new(StringComparer.Ordinal);
    private readonly FieldValueReader reader;

    public PlanCompiler(Content content, TemplateLibrary templates, RoomProblems problems, RoomIndex room, LayerLookup layerIndex)
    {
        this.templates = templates;
        this.problems = problems;
        this.layerIndex = layerIndex;
        reader = new FieldValueReader(content, problems, s => plans[s], TemplateOf, room);
    }

    /// <summary>Room names and entry points the values set.</summary>
    public List<NameLink> Links { get; } = new();

    /// <summary>Operations the values name (fields marked <see cref="OperationNameAttribute"/>).</summary>
    public List<OperationUse> Operations { get; } = new();

    /// <summary>Resolves a set of object trees that may refer to one another.</summary>
    public List<PlanObject> Compile(IReadOnlyList<ObjectDraft> roots)
    {
        var made = roots.Select(Shell).ToList();
        foreach (var r in roots)
            foreach (var o in r.SelfAndDescendants()) FillBehaviours(o);
        return made;
    }

    /// <summary>A template named by a field: compiled once per room (a template may name itself).</summary>
    public PlanTemplate TemplateOf(string name, DataPlace place)
    {
        if (templatePlans.TryGetValue(name, out var t)) return t;
        var tree = templates.Copy(name, problems);
        if (tree == null)
        {
            problems.Add(place, $"unknown template '{name}' (no {TemplateLibrary.FileOf(name)})");
            return null;
        }
        t = new PlanTemplate { Name = name };
        templatePlans[name] = t;
        t.Root = Compile(new[] { tree })[0];
        return t;
    }

    private PlanObject Shell(ObjectDraft s)
    {
        var p = new PlanObject
        {
            Name = s.Name, Tag = s.Tag, Position = s.Position, Rotation = s.Rotation, Scale = s.Scale, Active = s.Active,
        };
        var error = layerIndex(s.Layer, out p.Layer);
        if (error != null) problems.Add(s.Place.WithField("layer"), error);
        plans[s] = p;
        foreach (var c in s.Children) p.Children.Add(Shell(c));
        return p;
    }

    private void FillBehaviours(ObjectDraft s)
    {
        var p = plans[s];
        p.Behaviours = new PlanBehaviour[s.Behaviours.Count];
        for (int i = 0; i < s.Behaviours.Count; i++)
        {
            var b = s.Behaviours[i];
            var fields = AuthoredField.Of(b.Type);
            var settings = new List<(int Order, FieldSetting Setting)>();
            foreach (var (name, value) in b.Fields)
            {
                var f = AuthoredField.Find(b.Type, name);
                if (f == null)
                {
                    problems.Add(value.Place, $"{b.Type.Name} has no field '{name}' (it has: {(fields.Count == 0 ? "none" : string.Join(", ", fields.Select(x => x.Name)))})");
                    continue;
                }
                var v = reader.Read(b.Type, f, value, s);
                if (v == null || v == FieldValueReader.Keep) continue;
                settings.Add((IndexOf(fields, f), new FieldSetting(f, v)));
                NoteLinks(b, f, v, value.Place);
            }
            CheckRequired(b, fields, settings, s.Place);
            settings.Sort((x, y) => x.Order.CompareTo(y.Order));
            p.Behaviours[i] = new PlanBehaviour { Type = b.Type, Enabled = b.Enabled, Settings = settings.Select(x => x.Setting).ToArray() };
        }
    }

    /// <summary>Names every field marked <see cref="RequiredAttribute"/> that the data leaves empty (unset, none, or an empty list).</summary>
    private void CheckRequired(BehaviourDraft b, IReadOnlyList<AuthoredField> fields, List<(int Order, FieldSetting Setting)> settings, DataPlace place)
    {
        foreach (var f in fields)
        {
            if (!f.Required) continue;
            PlanValue v = null;
            foreach (var (_, setting) in settings)
                if (setting.Field == f) { v = setting.Value; break; }
            bool empty = v == null || v is ObjectRefValue { Target: null } || v is ListValue { Items.Count: 0 };
            if (empty) problems.Add(place.WithField($"{b.Type.Name}.{f.Name}"), $"missing: {b.Type.Name} needs {(f.IsList ? "at least one item in this list" : "this reference")}");
        }
    }

    private static int IndexOf(IReadOnlyList<AuthoredField> fields, AuthoredField f)
    {
        for (int i = 0; i < fields.Count; i++) if (fields[i] == f) return i;
        return -1;
    }

    private void NoteLinks(BehaviourDraft b, AuthoredField f, PlanValue v, DataPlace place)
    {
        if (f.Operation != null)
        {
            var op = f.Operation;
            foreach (var text in Texts(v))
                if (!string.IsNullOrEmpty(text))
                    Operations.Add(new OperationUse(place, text,
                        op.ClassField == null ? null : NullIfEmpty(SiblingText(b, op.ClassField, place)),
                        op.ArgumentField != null && !string.IsNullOrEmpty(SiblingText(b, op.ArgumentField, place))));
        }
        if (!f.RoomName && f.EntryPoint == null) return;
        foreach (var text in Texts(v))
        {
            if (string.IsNullOrEmpty(text)) continue;
            if (f.RoomName) Links.Add(new NameLink(place, false, text, null));
            if (f.EntryPoint != null) Links.Add(new NameLink(place, true, text, f.EntryPoint.RoomField == null ? null : SiblingText(b, f.EntryPoint.RoomField, place)));
        }
    }

    /// <summary>The room an entry point's sibling field names: the value the data gives it, else the behaviour's own default.</summary>
    private string SiblingText(BehaviourDraft b, string fieldName, DataPlace place)
    {
        var f = AuthoredField.Find(b.Type, fieldName);
        if (f == null || f.Kind != FieldKind.String || f.IsList)
        {
            problems.Add(place, $"the field '{fieldName}' it names is not a text field of {b.Type.Name}");
            return null;
        }
        foreach (var (name, value) in b.Fields)
            if (name == fieldName && !value.IsMade && value.Json.ValueKind == System.Text.Json.JsonValueKind.String) return value.Json.GetString();
        try { return f.Info.GetValue(Activator.CreateInstance(b.Type, nonPublic: true)) as string; }
        catch (Exception) { return null; }
    }

    private static string NullIfEmpty(string s) => string.IsNullOrEmpty(s) ? null : s;

    private static IEnumerable<string> Texts(PlanValue v) => v switch
    {
        PlainValue { Value: string s } => new[] { s },
        ListValue l => l.Items.OfType<PlainValue>().Select(x => x.Value as string),
        _ => Array.Empty<string>(),
    };
}

using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Heliox.Platform;

/// <summary>One clip of a controller: its frames, speed, and what happens when a once-clip ends.</summary>
public sealed class AnimationClipState
{
    public string Name { get; init; }
    public Sprite[] Frames { get; init; }
    public float Fps { get; init; }
    public bool Loop { get; init; }
    /// <summary>State to go to when a once-clip ends, or −1 to hold its last frame.</summary>
    public int Then { get; init; } = -1;
    /// <summary>Parameters (indices) a once-clip sets when it ends, and their values (<c>setOnEnd</c>): a hurt clip puts its trigger back.</summary>
    public int[] EndParameters { get; init; } = Array.Empty<int>();
    public int[] EndValues { get; init; } = Array.Empty<int>();
    /// <summary>Events of this state, by frame index (ascending).</summary>
    public AnimationEvent[] Events { get; init; }
    /// <summary>Seconds one pass of the clip lasts.</summary>
    public float Length => Frames.Length / Fps;
}

/// <summary>An operation called on the object's behaviours when the clip reaches a frame.</summary>
public readonly record struct AnimationEvent(int Frame, string Call);

/// <summary>Switches to <see cref="To"/> when every listed parameter has its listed value.</summary>
public sealed class AnimationTransition
{
    public int To { get; init; }
    public int[] Parameters { get; init; }
    public int[] Values { get; init; }
}

/// <summary>
/// An animation controller read from <c>content/anims/NAME.anim.json</c> (format in docs/formats.md):
/// integer parameters, states that are clips, transitions checked in order, and frame events. Names are
/// resolved to indices and sprites once, when the file is read; a controller is shared by every
/// <see cref="Animator"/> that uses it and never changes.
/// </summary>
public sealed class AnimationController
{
    private static readonly ConditionalWeakTable<Content, Dictionary<string, AnimationController>> cache = new();

    public string Name { get; private init; }
    public string[] ParameterNames { get; private init; }
    public int[] ParameterDefaults { get; private init; }
    public AnimationClipState[] States { get; private init; }
    public int StartState { get; private init; }
    public AnimationTransition[] Transitions { get; private init; }

    public int ParameterIndex(string name) => Array.IndexOf(ParameterNames, name);

    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Length; i++) if (States[i].Name == name) return i;
        return -1;
    }

    /// <summary>Drops the controllers read so far from <paramref name="content"/>, so the next use reads the files again (a room designer edited one).</summary>
    public static void Forget(Content content)
    {
        if (!cache.TryGetValue(content, out var byName)) return;
        lock (byName) byName.Clear();
    }

    /// <summary>
    /// The controller named <paramref name="name"/> from the content's anims folder, read once and cached.
    /// Null when it is missing or broken; the reason is logged once, naming the file.
    /// </summary>
    public static AnimationController Get(Content content, string name)
    {
        var byName = cache.GetValue(content, static _ => new Dictionary<string, AnimationController>(StringComparer.Ordinal));
        lock (byName)
        {
            if (byName.TryGetValue(name ?? "", out var found)) return found;
            AnimationController loaded = null;
            string rel = $"anims/{name}.anim.json";
            if (!RoomNames.IsValid(name)) Log.Error($"animation controller name '{name}' is not valid (letters, digits and '_')");
            else if (!content.Exists(rel)) Log.Error($"animation controller '{name}': {content.PathOf(rel)} does not exist");
            else
            {
                try { loaded = Parse(content.ReadText(rel), rel, name, content.GetSprite); }
                catch (InvalidDataException e) { content.Report(rel, e.Message.StartsWith(rel + ": ", StringComparison.Ordinal) ? e.Message[(rel.Length + 2)..] : e.Message); }
                catch (Exception e) when (Content.IsDataError(e)) { content.Report(rel, Content.Describe(e)); }
            }
            byName[name ?? ""] = loaded;
            return loaded;
        }
    }

    /// <summary>Reads a controller. Throws <see cref="InvalidDataException"/> naming <paramref name="file"/> and the bad value.</summary>
    public static AnimationController Parse(string json, string file, string name, Func<string, Sprite> sprites)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new InvalidDataException($"{file}: not valid JSON ({e.Message})"); }
        using (doc)
        {
            try { return Read(doc.RootElement, file, name, sprites); }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
            {
                throw new InvalidDataException($"{file}: {e.Message}");
            }
        }
    }

    private static AnimationController Read(JsonElement root, string file, string name, Func<string, Sprite> sprites)
    {
        InvalidDataException Bad(string what) => new($"{file}: {what}");

        var paramNames = new List<string>();
        var paramDefaults = new List<int>();
        if (root.TryGetProperty("parameters", out var ps))
            foreach (var p in ps.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v)) throw Bad($"parameter '{p.Name}' must start at a whole number, not {p.Value}");
                paramNames.Add(p.Name);
                paramDefaults.Add(v);
            }

        if (!root.TryGetProperty("states", out var statesEl) || statesEl.ValueKind != JsonValueKind.Object)
            throw Bad("'states' is missing");
        var stateNames = statesEl.EnumerateObject().Select(s => s.Name).ToList();
        if (stateNames.Count == 0) throw Bad("'states' is empty");
        int StateRef(string n, string where)
        {
            int i = stateNames.IndexOf(n);
            if (i < 0) throw Bad($"{where} names state '{n}', which is not in 'states'");
            return i;
        }

        var eventsByState = new List<AnimationEvent>[stateNames.Count];
        for (int i = 0; i < eventsByState.Length; i++) eventsByState[i] = new List<AnimationEvent>();
        var frameCounts = statesEl.EnumerateObject().Select(s => s.Value.TryGetProperty("frames", out var f) && f.ValueKind == JsonValueKind.Array ? f.GetArrayLength() : 0).ToArray();
        if (root.TryGetProperty("events", out var evs))
            foreach (var e in evs.EnumerateArray())
            {
                int si = StateRef(e.GetProperty("state").GetString(), "an event");
                int frame = e.GetProperty("frame").GetInt32();
                string call = e.GetProperty("call").GetString();
                if (string.IsNullOrEmpty(call)) throw Bad($"an event of state '{stateNames[si]}' has no 'call'");
                if (frame < 0 || frame >= frameCounts[si])
                    throw Bad($"event '{call}' is on frame {frame}, but state '{stateNames[si]}' has frames 0 to {frameCounts[si] - 1}");
                eventsByState[si].Add(new AnimationEvent(frame, call));
            }

        var states = new AnimationClipState[stateNames.Count];
        int k = 0;
        foreach (var s in statesEl.EnumerateObject())
        {
            var v = s.Value;
            if (!v.TryGetProperty("frames", out var fr) || fr.ValueKind != JsonValueKind.Array || fr.GetArrayLength() == 0)
                throw Bad($"state '{s.Name}' has no frames");
            var frames = fr.EnumerateArray().Select(f =>
            {
                var spriteName = f.GetString();
                return sprites(spriteName) ?? throw Bad($"state '{s.Name}': frame '{spriteName}' is not a sprite (expected \"sheet:frame\" of content/sprites)");
            }).ToArray();
            float fps = v.TryGetProperty("fps", out var fpsEl) ? fpsEl.GetSingle() : 12f;
            if (!(fps > 0) || float.IsInfinity(fps)) throw Bad($"state '{s.Name}': fps must be above 0, not {fps}");
            bool loop = !v.TryGetProperty("loop", out var loopEl) || loopEl.GetBoolean();
            int then = v.TryGetProperty("then", out var thenEl) && thenEl.ValueKind == JsonValueKind.String
                ? StateRef(thenEl.GetString(), $"state '{s.Name}' ('then')") : -1;
            var endParams = new List<int>();
            var endValues = new List<int>();
            if (v.TryGetProperty("setOnEnd", out var setEl))
            {
                if (loop) throw Bad($"state '{s.Name}' loops, so it never ends to apply 'setOnEnd'");
                foreach (var c in setEl.EnumerateObject())
                {
                    int pi = paramNames.IndexOf(c.Name);
                    if (pi < 0) throw Bad($"state '{s.Name}' sets parameter '{c.Name}' at its end, which is not in 'parameters'");
                    if (c.Value.ValueKind != JsonValueKind.Number || !c.Value.TryGetInt32(out var cv)) throw Bad($"state '{s.Name}' sets '{c.Name}' to {c.Value} at its end, not a whole number");
                    endParams.Add(pi);
                    endValues.Add(cv);
                }
            }
            states[k] = new AnimationClipState
            {
                Name = s.Name, Frames = frames, Fps = fps, Loop = loop, Then = then,
                EndParameters = endParams.ToArray(), EndValues = endValues.ToArray(),
                Events = eventsByState[k].OrderBy(e => e.Frame).ToArray(),
            };
            k++;
        }

        int start = root.TryGetProperty("start", out var startEl) ? StateRef(startEl.GetString(), "'start'") : 0;

        var transitions = new List<AnimationTransition>();
        if (root.TryGetProperty("transitions", out var trs))
            foreach (var t in trs.EnumerateArray())
            {
                int to = StateRef(t.GetProperty("to").GetString(), "a transition");
                var pIdx = new List<int>();
                var pVal = new List<int>();
                if (t.TryGetProperty("when", out var when))
                    foreach (var c in when.EnumerateObject())
                    {
                        int pi = paramNames.IndexOf(c.Name);
                        if (pi < 0) throw Bad($"the transition to '{stateNames[to]}' tests parameter '{c.Name}', which is not in 'parameters'");
                        if (c.Value.ValueKind != JsonValueKind.Number || !c.Value.TryGetInt32(out var cv)) throw Bad($"the transition to '{stateNames[to]}' compares '{c.Name}' with {c.Value}, not a whole number");
                        pIdx.Add(pi);
                        pVal.Add(cv);
                    }
                transitions.Add(new AnimationTransition { To = to, Parameters = pIdx.ToArray(), Values = pVal.ToArray() });
            }

        return new AnimationController
        {
            Name = name,
            ParameterNames = paramNames.ToArray(),
            ParameterDefaults = paramDefaults.ToArray(),
            States = states,
            StartState = start,
            Transitions = transitions.ToArray(),
        };
    }
}

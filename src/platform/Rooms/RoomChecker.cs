namespace Heliox.Platform;

/// <summary>
/// The room checker behind <c>--check-rooms</c>: reads every template, every room, every animation controller
/// and every area world of a content folder and prints one line per problem, <c>file: object: field: problem</c>,
/// then a summary line. Beyond what loading a room checks (classes, fields, value types, references, sprites,
/// clips, templates, layers) it checks what spans rooms: fields marked <see cref="RoomNameAttribute"/> name rooms
/// that exist, fields marked <see cref="EntryPointAttribute"/> name markers the target room has, every room a
/// world lists exists, every operation a field marked <see cref="OperationNameAttribute"/> or an animation event
/// names has a receiver (see <see cref="OperationCatalog"/>), and a playable room has the objects the game
/// requires (<see cref="RoomCheckRules"/>). Rooms without problems are then built in a headless engine, which
/// reports any failure of the behaviours' creation steps.
/// </summary>
public static class RoomChecker
{
    /// <summary>Checks the content folder at <paramref name="contentRoot"/>. Returns 1 when anything is wrong, 0 otherwise.</summary>
    public static int Run(string contentRoot, RoomCheckRules rules, TextWriter output) => Run(new Content(contentRoot), rules, output);

    public static int Run(Content content, RoomCheckRules rules, TextWriter output)
    {
        var result = Check(content, rules);
        foreach (var line in result.Lines) output.WriteLine(line);
        output.WriteLine(result.Summary);
        return result.Lines.Count > 0 ? 1 : 0;
    }

    /// <summary>The problem lines and the summary, without printing.</summary>
    public static (IReadOnlyList<string> Lines, string Summary) Check(Content content, RoomCheckRules rules)
    {
        var source = new TiledRoomSource(content, rules.Catalog);
        var problems = new RoomProblems();
        try { PhysicsSettings.For(content); }
        catch (InvalidDataException e) { problems.Add(new DataPlace(PhysicsSettings.File), e.Message); }
        var operations = new List<OperationUse>();
        var templateNames = source.Templates.Names.ToList();
        foreach (var t in templateNames) problems.AddRange(source.CheckTemplate(t, operations));

        var rooms = source.Names.ToList();
        foreach (var pair in source.FileStems().GroupBy(n => n.ToLowerInvariant()).Where(g => g.Count() > 1))
            foreach (var stem in pair)
                problems.Add(new DataPlace(TiledRoomSource.FileOf(stem)), $"the file names {string.Join(" and ", pair.Select(TiledRoomSource.FileOf))} differ only by case, "
                    + $"which a file system that ignores case cannot hold: keep one room in a file of another name and list it in {TiledRoomSource.NameTable}");
        if (rooms.Count == 0) problems.Add(new DataPlace(TiledRoomSource.Folder), $"there are no rooms in this content folder ({content.PathOf(TiledRoomSource.Folder)}{Path.DirectorySeparatorChar}*{TiledRoomSource.Extension})");
        var analyses = rooms.ToDictionary(r => r, source.Analyze, StringComparer.Ordinal);
        foreach (var a in analyses.Values)
        {
            problems.AddRange(a.Problems);
            operations.AddRange(a.Operations);
            CheckLinks(a, analyses, problems);
            if (rules.IsPlayable(a))
                foreach (var needed in rules.RequiredObjects)
                    if (!a.ObjectNames.Contains(needed))
                        problems.Add(new DataPlace(a.File, needed), TiledRoomSource.MissingObject);
        }

        operations.AddRange(AnimationEvents.In(content, problems));
        CheckOperations(operations, rules, problems);

        var areas = AreaWorld.Areas(content);
        foreach (var area in areas) AreaWorld.Read(content, area, problems);
        ContentCheck.Run(content, problems);

        foreach (var a in analyses.Values)
            if (a.Problems.Count == 0) BuildHeadless(content, source, a, problems);

        // A template's problems show once however many rooms use it; the same problem in many places of one
        // file shows its first places, then a count.
        int total = problems.Count;
        var lines = CapRepeats(problems.Items);
        var summary = $"checked {rooms.Count} room(s), {templateNames.Count} template(s), {areas.Count} world(s): "
            + (total == 0 ? "no problems" : $"{total} problem(s)");
        return (lines, summary);
    }

    /// <summary>At most this many lines tell the same problem of one file; the rest are counted in one more line.</summary>
    public const int MaxSameProblem = 10;

    private static List<string> CapRepeats(IReadOnlyList<RoomProblem> items)
    {
        var lines = new List<string>();
        var seen = new Dictionary<(string File, string Message), int>();
        foreach (var p in items)
        {
            var key = (p.Place.File, p.Message);
            seen[key] = seen.TryGetValue(key, out var n) ? n + 1 : 1;
            if (seen[key] <= MaxSameProblem) lines.Add(p.ToString());
        }
        foreach (var ((file, message), n) in seen)
            if (n > MaxSameProblem) lines.Add($"{file}: -: -: and {n - MaxSameProblem} more place(s) with the problem \"{message}\"");
        return lines;
    }

    /// <summary>Every operation the content's templates, rooms and animation events name (for checks that also look at code).</summary>
    public static List<OperationUse> OperationsIn(Content content, RoomCheckRules rules)
    {
        var source = new TiledRoomSource(content, rules.Catalog);
        var uses = new List<OperationUse>();
        var ignored = new RoomProblems();
        foreach (var t in source.Templates.Names) source.CheckTemplate(t, uses);
        foreach (var r in source.Names) uses.AddRange(source.Analyze(r).Operations);
        uses.AddRange(AnimationEvents.In(content, ignored));
        return uses;
    }

    private static void CheckOperations(List<OperationUse> uses, RoomCheckRules rules, RoomProblems problems)
    {
        var catalog = new OperationCatalog(rules.Catalog);
        foreach (var use in uses)
        {
            var problem = catalog.Problem(use, rules.OperationsNotBuiltYet);
            if (problem != null) problems.Add(use.Place, problem);
        }
        foreach (var (name, receiver) in catalog.BuiltSince(rules.OperationsNotBuiltYet))
            problems.Add(new DataPlace(rules.OperationsNotBuiltYetPlace, name),
                $"{receiver.Name} has '{name}' now: take it off the list of operations not built yet");
    }

    private static void CheckLinks(RoomAnalysis a, Dictionary<string, RoomAnalysis> rooms, RoomProblems problems)
    {
        foreach (var link in a.Links)
        {
            if (!link.IsEntryPoint)
            {
                if (!rooms.ContainsKey(link.Value)) problems.Add(link.Place, $"no room named '{link.Value}'");
                continue;
            }
            if (link.TargetRoom != null)
            {
                if (!rooms.TryGetValue(link.TargetRoom, out var target)) continue; // the room field's own check names it
                if (!target.RoomObjectNames.Contains(link.Value))
                    problems.Add(link.Place, $"room '{link.TargetRoom}' has no entry point '{link.Value}'");
            }
            else if (!rooms.Values.Any(r => r.RoomObjectNames.Contains(link.Value)))
                problems.Add(link.Place, $"no room has an entry point '{link.Value}'");
        }
    }

    private static void BuildHeadless(Content content, TiledRoomSource source, RoomAnalysis a, RoomProblems problems)
    {
        try
        {
            var engine = new Engine(source, content: content);
            if (!engine.LoadRoomNow(a.Name)) problems.Add(new DataPlace(a.File), engine.LastRoomError ?? "the room did not load");
        }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : e;
            problems.Add(new DataPlace(a.File), $"building the room failed: {inner.GetType().Name}: {inner.Message}");
        }
    }
}

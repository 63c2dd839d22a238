namespace Heliox.Platform;

/// <summary>
/// The rooms of <c>content/rooms/NAME.tmj</c>, the map editor's JSON maps (see docs/formats.md, "Rooms and
/// templates"). <see cref="Prepare"/> reads the file, its tilesets and the templates it names, checks every
/// value and resolves every name, and returns a plan whose build cannot fail; a broken room fails there with
/// one <see cref="RoomLoadException"/> naming the file and the place. Parsed maps are kept and read again
/// only when the file changes on disk; so are the compiled plans, which are made again only when the room's
/// file, a tileset it reads or a template it uses changes. Both are kept for the <see cref="KeptRooms"/> rooms
/// prepared last. <see cref="PrepareAhead"/> compiles the rooms a room
/// names on a background thread; every reading and compiling holds one lock, so the game's thread and that
/// one never work on the caches at once, and a kept plan is handed out without waiting for it.
/// </summary>
public sealed class TiledRoomSource : IRoomSource
{
    public const string Folder = "rooms";
    public const string Extension = ".tmj";

    private readonly Content content;
    private readonly BehaviourCatalog catalog;
    private readonly Dictionary<string, (DateTime Stamp, TiledMap Map, RoomProblems Problems)> maps = new(StringComparer.Ordinal);


    public TiledRoomSource(Content content, BehaviourCatalog catalog)
    {
        this.content = content ?? throw new ArgumentNullException(nameof(content));
        this.catalog = catalog ?? BehaviourCatalog.Engine;
        Templates = new TemplateLibrary(content, this.catalog);
    }

    public Content Content => content;

    /// <summary>The game's rules for playable rooms; with them, a room that lacks a required object does not load.</summary>
    public RoomCheckRules Rules { get; init; }

    /// <summary>The problem of a playable room without an object the game requires.</summary>
    public const string MissingObject = "missing: a playable room needs this object";
    public BehaviourCatalog Catalog => catalog;
    public TemplateLibrary Templates { get; }

    /// <summary>The file a room is in by default: <c>rooms/NAME.tmj</c>.</summary>
    public static string FileOf(string room) => $"{Folder}/{room}{Extension}";

    /// <summary>
    /// The table of rooms kept in files not named after them: { "Room_name": "file_stem" }. Two rooms whose
    /// names differ only by case cannot both be files named after them where the file system ignores case,
    /// so one of them is listed here.
    /// </summary>
    public const string NameTable = Folder + "/room_files.json";

    /// <summary>The file of a room: the one the name table gives it, else <see cref="FileOf"/>.</summary>
    public string FileOfRoom(string room)
    {
        lock (namesGate) return Table().TryGetValue(room, out var stem) ? FileOf(stem) : FileOf(room);
    }

    /// <summary>Whether the room exists; it never waits for the background compiling (a gate taken meanwhile asks it).</summary>
    public bool Has(string name)
    {
        if (!RoomNames.IsValid(name)) return false;
        _ = Names;
        lock (namesGate) return nameSet.Contains(name);
    }

    /// <summary>Every room: the files named after their rooms and the rooms of the name table whose files exist.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            // Listed again only when the folder or the name table changes (a room file added, removed or renamed).
            var dir = FolderPath;
            var folderStamp = Directory.Exists(dir) ? Directory.GetLastWriteTimeUtc(dir) : DateTime.MinValue;
            lock (namesGate)
            {
                var table = Table();
                if (names != null && folderStamp == namesFolderStamp && ReferenceEquals(table, namesTable)) return names;
                var stems = FileStems();
                var kept = new HashSet<string>(table.Values, StringComparer.Ordinal);
                var stemSet = new HashSet<string>(stems, StringComparer.Ordinal);
                names = stems.Where(s => !kept.Contains(s) && RoomNames.IsValid(s))
                    .Concat(table.Where(t => stemSet.Contains(t.Value)).Select(t => t.Key))
                    .Distinct(StringComparer.Ordinal).OrderBy(n => n, StringComparer.Ordinal).ToArray();
                nameSet = new HashSet<string>(names, StringComparer.Ordinal);
                namesFolderStamp = folderStamp;
                namesTable = table;
                return names;
            }
        }
    }

    // Worked out once: a content path is checked link by link, dozens of looks at the file system, and a gate
    // asks whether its room exists several times.
    private string FolderPath => folderPath ??= content.PathOf(Folder);
    private string folderPath, nameTablePath;

    private string[] names;
    private HashSet<string> nameSet;
    // The room names and the name table have their own lock: the compiling one may be held for milliseconds.
    private readonly object namesGate = new();
    private DateTime namesFolderStamp;
    private Dictionary<string, string> namesTable;

    /// <summary>The names of the room files as they are on disk (without the extension).</summary>
    public IReadOnlyList<string> FileStems()
    {
        var dir = FolderPath;
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, "*" + Extension).Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    private Dictionary<string, string> table;
    private DateTime tableStamp;

    /// <summary>The name table, read again when the file changes; a damaged one is reported and read as empty (held under the names' lock).</summary>
    private Dictionary<string, string> Table()
    {
        var path = nameTablePath ??= content.PathOf(NameTable);
        var stamp = Stamp(path);
        if (table != null && stamp == tableStamp) return table;
        tableStamp = stamp;
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (stamp == DateTime.MinValue) return table;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path), JsonFiles.HandWritten);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var stem = p.Value.GetString();
                if (!RoomNames.IsValid(p.Name) || !RoomNames.IsValid(stem)) throw new InvalidDataException($"\"{p.Name}\": \"{stem}\" is not a room name and a file name of letters, digits and '_'");
                table[p.Name] = stem;
            }
        }
        catch (Exception e) when (Content.IsDataError(e))
        {
            table.Clear();
            content.Report(NameTable, Content.Describe(e));
        }
        return table;
    }

    public IRoomPlan Prepare(string name)
    {
        if (!Has(name)) throw new RoomLoadException($"{FileOfRoom(name)}: -: -: there is no such room file");
        // A kept plan is handed out without waiting for the compiling lock, which the background work may hold.
        if (Kept(name) is { } ready && Fresh(ready.Files)) return Handed(name, ready);
        lock (gate)
        {
            if (Kept(name) is { } kept && Fresh(kept.Files)) return Handed(name, kept);
            var before = Templates.StartNoting();
            var a = Analyze(name);
            var files = FilesOf(a.File, Templates.StopNoting(before));
            if (a.Problems.Count > 0)
            {
                lock (keptGate) { plans.Remove(name); recent.Remove(name); }
                throw a.Problems.ToException();
            }
            var rooms = a.Links.Where(l => !l.IsEntryPoint && RoomNames.IsValid(l.Value)).Select(l => l.Value)
                .Distinct(StringComparer.Ordinal).ToArray();
            string gone;
            lock (keptGate)
            {
                plans[name] = new KeptPlan(a.Plan, files, rooms);
                gone = TouchLocked(name);
            }
            if (gone != null) maps.Remove(FileOfRoom(gone));
            return a.Plan;
        }
    }

    private IRoomPlan Handed(string name, KeptPlan kept)
    {
        lock (keptGate) if (plans.ContainsKey(name)) TouchLocked(name);
        return kept.Plan;
    }

    /// <summary>Plans compiled so far, with the files they were made from (and their times) and the rooms they name.</summary>
    private sealed record KeptPlan(IRoomPlan Plan, (string Path, DateTime Stamp)[] Files, string[] Rooms)
    {
        public RoomUses Uses;
    }

    private KeptPlan Kept(string name)
    {
        lock (keptGate) return plans.TryGetValue(name, out var kept) ? kept : null;
    }

    /// <summary>
    /// Rooms whose plans (and parsed maps) are kept: the ones prepared last. The current room and the rooms
    /// it leads to are among them; a room left far behind is read again if it is ever needed, so the caches do not
    /// grow with the game.
    /// </summary>
    public const int KeptRooms = 8;

    /// <summary>The kept rooms, the one prepared last at the end (held under the kept plans' lock).</summary>
    private readonly List<string> recent = new();

    /// <summary>
    /// Notes a room as prepared just now (under the kept plans' lock). Returns the room prepared longest ago when
    /// more than <see cref="KeptRooms"/> are kept, its plan let go, or null.
    /// </summary>
    private string TouchLocked(string name)
    {
        recent.Remove(name);
        recent.Add(name);
        if (recent.Count <= KeptRooms) return null;
        var gone = recent[0];
        recent.RemoveAt(0);
        plans.Remove(gone);
        return gone;
    }

    private readonly Dictionary<string, KeptPlan> plans = new(StringComparer.Ordinal);
    // Reading and compiling hold the first; the kept plans and the background chain only the second, held briefly.
    private readonly object gate = new(), keptGate = new();
    private Task ahead = Task.CompletedTask;

    /// <summary>Rooms whose plans are kept (for tests).</summary>
    internal bool IsPrepared(string name) => Kept(name) is { } kept && Fresh(kept.Files);

    /// <summary>The background work started by <see cref="PrepareAhead"/> so far (tests wait for it).</summary>
    internal Task Ahead
    {
        get { lock (keptGate) return ahead; }
    }

    /// <summary>
    /// Compiles, on a background thread, the plans of the rooms <paramref name="room"/> leads to, then has the
    /// runtime compile the code of the behaviour classes of that room and of those (see <see cref="CodeWarmer"/>).
    /// The game's thread never waits for it: it takes the compiling lock only to compile a room itself.
    /// </summary>
    public void PrepareAhead(string room)
    {
        if (Kept(room) is not { } kept) return;
        var next = kept.Rooms;
        lock (keptGate)
        {
            // One piece of background work at a time, after the last.
            ahead = ahead.ContinueWith(_ =>
            {
                var types = new List<Type>();
                if (kept.Plan is RoomPlan own) types.AddRange(own.BehaviourTypes);
                foreach (var n in next)
                {
                    try { if (Has(n) && Prepare(n) is RoomPlan plan) types.AddRange(plan.BehaviourTypes); }
                    catch (RoomLoadException) { } // a broken room is reported when it is loaded
                    catch (Exception e) when (Content.IsDataError(e)) { }
                }
                // Which steps each class uses is looked up by reflection once per class: here, not in the switching frame.
                foreach (var t in types) StepKinds.Of(t);
                CodeWarmer.Warm(types);
                CodeWarmer.WarmAssembliesSoon(types);
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    public bool PreparingAhead => !Ahead.IsCompleted || CodeWarmer.Busy;

    public IReadOnlyList<string> RoomsAhead(string room) => Kept(room)?.Rooms ?? (IReadOnlyList<string>)Array.Empty<string>();

    public RoomUses UsesOf(string room)
    {
        if (Kept(room) is not { Plan: RoomPlan plan } kept) return null;
        // Worked out at the first question, on the asking thread; two threads asking at once get equal answers.
        return kept.Uses ??= RoomUses.Of(plan, content);
    }

    private (string Path, DateTime Stamp)[] FilesOf(string mapFile, IEnumerable<string> templateFiles)
    {
        var paths = new List<string> { content.PathOf(mapFile) };
        if (maps.TryGetValue(mapFile, out var entry) && entry.Map != null)
        {
            var mapDir = Path.GetDirectoryName(content.PathOf(mapFile));
            foreach (var t in entry.Map.Tilesets)
                if (t.Source != null) paths.Add(Path.GetFullPath(Path.Combine(mapDir, t.Source)));
        }
        paths.AddRange(templateFiles);
        return paths.Distinct(StringComparer.Ordinal).Select(p => (p, Stamp(p))).ToArray();
    }

    /// <summary>A file's last write time, <see cref="DateTime.MinValue"/> when it is missing: one look at the file system.</summary>
    private static DateTime Stamp(string path)
    {
        try
        {
            var stamp = File.GetLastWriteTimeUtc(path);
            return stamp == MissingFileTime ? DateTime.MinValue : stamp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DateTime.MinValue; }
    }

    /// <summary>What the file system answers for the write time of a file that is not there.</summary>
    private static readonly DateTime MissingFileTime = DateTime.FromFileTimeUtc(0);

    private static bool Fresh((string Path, DateTime Stamp)[] files)
    {
        foreach (var (path, stamp) in files) if (Stamp(path) != stamp) return false;
        return true;
    }

    /// <summary>Reads and checks a room, collecting every problem instead of stopping at the first.</summary>
    public RoomAnalysis Analyze(string name)
    {
        lock (gate) return AnalyzeLocked(name);
    }

    private RoomAnalysis AnalyzeLocked(string name)
    {
        var file = FileOfRoom(name);
        var problems = new RoomProblems();
        var map = ReadMap(file, problems);
        if (map == null)
            return new RoomAnalysis { Name = name, File = file, Problems = problems, ObjectNames = new HashSet<string>(), RoomObjectNames = new HashSet<string>(), Links = Array.Empty<NameLink>() };

        RoomData data;
        PlanCompiler compiler;
        List<PlanObject> roots;
        try
        {
            data = new RoomReader(content, catalog, Templates, problems).Read(map);
            compiler = new PlanCompiler(content, Templates, problems, data.Index, LayerIndex);
            roots = compiler.Compile(data.Roots);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
        {
            // A shape of JSON the reader does not expect: still one clear message naming the file.
            problems.Add(new DataPlace(file), $"cannot be read: {e.Message}");
            return new RoomAnalysis { Name = name, File = file, Problems = problems, ObjectNames = new HashSet<string>(), RoomObjectNames = new HashSet<string>(), Links = Array.Empty<NameLink>() };
        }
        var all = new HashSet<string>(data.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.Name), StringComparer.Ordinal);
        var own = new HashSet<string>(data.Index.Names, StringComparer.Ordinal);
        if (Rules != null)
        {
            // The game's own rules: a playable room without the objects the game needs is refused, as the checker says.
            var looked = new RoomAnalysis { Name = name, File = file, Problems = problems, PlayableFlag = data.PlayableFlag, ObjectNames = all, RoomObjectNames = own };
            if (Rules.IsPlayable(looked))
                foreach (var needed in Rules.RequiredObjects)
                    if (!all.Contains(needed)) problems.Add(new DataPlace(file, needed), MissingObject);
        }
        return new RoomAnalysis
        {
            Name = name,
            File = file,
            Problems = problems,
            PlayableFlag = data.PlayableFlag,
            ObjectNames = all,
            RoomObjectNames = own,
            Links = compiler.Links,
            Operations = compiler.Operations,
            Plan = problems.Count == 0 ? new RoomPlan(name, roots) : null,
        };
    }

    /// <summary>
    /// Checks one template on its own (its classes, fields, values and inner references); the operations its
    /// values name are added to <paramref name="operations"/> when it is given.
    /// </summary>
    public RoomProblems CheckTemplate(string name, List<OperationUse> operations = null)
    {
        lock (gate) return CheckTemplateLocked(name, operations);
    }

    private RoomProblems CheckTemplateLocked(string name, List<OperationUse> operations)
    {
        var problems = new RoomProblems();
        var compiler = new PlanCompiler(content, Templates, problems, null, LayerIndex);
        compiler.TemplateOf(name, new DataPlace(TemplateLibrary.FileOf(name)));
        operations?.AddRange(compiler.Operations);
        return problems;
    }

    /// <summary>
    /// A fresh copy of a template as an object tree outside any scene, ready for <see cref="Scene.Add"/> (an object a
    /// run needs before the room that holds it, such as the game-state record). Throws <see cref="RoomLoadException"/>
    /// naming the file and the place when the template is missing or broken.
    /// </summary>
    public SceneObject BuildTemplate(string name)
    {
        lock (gate) return BuildTemplateLocked(name);
    }

    private SceneObject BuildTemplateLocked(string name)
    {
        var problems = new RoomProblems();
        var template = new PlanCompiler(content, Templates, problems, null, LayerIndex).TemplateOf(name, new DataPlace(TemplateLibrary.FileOf(name)));
        if (problems.Count > 0) throw problems.ToException();
        var build = new BuildContext();
        var root = build.TemplateObject(template);
        build.FillFields();
        return root;
    }

    private TiledMap ReadMap(string file, RoomProblems problems)
    {
        var path = content.PathOf(file);
        DateTime stamp;
        try { stamp = File.GetLastWriteTimeUtc(path); }
        catch (IOException e) { problems.Add(new DataPlace(file), $"cannot be read: {e.Message}"); return null; }
        if (!maps.TryGetValue(file, out var entry) || entry.Stamp != stamp)
        {
            var found = new RoomProblems();
            TiledMap map = null;
            try { map = TiledJson.ReadMap(file, File.ReadAllText(path), found); }
            catch (IOException e) { found.Add(new DataPlace(file), $"cannot be read: {e.Message}"); }
            entry = (stamp, map, found);
            maps[file] = entry;
        }
        problems.AddRange(entry.Problems);
        return entry.Map;
    }

    private string LayerIndex(string name, out int index)
    {
        try { return PhysicsLayerNames.TryIndex(content, name, out index); }
        catch (InvalidDataException e) { index = 0; return $"no physics layers to look '{name}' up in ({e.Message})"; }
    }
}

namespace Heliox.Platform;

/// <summary>
/// The rooms of <c>content/rooms/NAME.tmj</c>, the map editor's JSON maps (see docs/formats.md, "Rooms and
/// templates"). <see cref="Prepare"/> reads the file, its tilesets and the templates it names, checks every
/// value and resolves every name, and returns a plan whose build cannot fail; a broken room fails there with
/// one <see cref="RoomLoadException"/> naming the file and the place. Parsed maps are kept and read again
/// only when the file changes on disk.
/// </summary>
public sealed class TiledRoomSource : IRoomSource
{
    public const string Folder = "rooms";
    public const string Extension = ".tmj";

    private readonly Content content;
    private readonly BehaviourCatalog catalog;
    private readonly Dictionary<string, (DateTime Stamp, TiledMap Map, RoomProblems Problems)> maps = new(StringComparer.Ordinal);

    public TiledRoomSource(Content content) : this(content, BehaviourCatalog.Default) { }

    public TiledRoomSource(Content content, BehaviourCatalog catalog)
    {
        this.content = content ?? throw new ArgumentNullException(nameof(content));
        this.catalog = catalog ?? BehaviourCatalog.Default;
        Templates = new TemplateLibrary(content, this.catalog);
    }

    public Content Content => content;
    public BehaviourCatalog Catalog => catalog;
    public TemplateLibrary Templates { get; }

    public static string FileOf(string room) => $"{Folder}/{room}{Extension}";

    public bool Has(string name) => RoomNames.IsValid(name) && File.Exists(content.PathOf(FileOf(name)));

    public IEnumerable<string> Names
    {
        get
        {
            var dir = content.PathOf(Folder);
            if (!Directory.Exists(dir)) return Array.Empty<string>();
            return Directory.GetFiles(dir, "*" + Extension).Select(Path.GetFileNameWithoutExtension)
                .Where(RoomNames.IsValid).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        }
    }

    public IRoomPlan Prepare(string name)
    {
        if (!Has(name)) throw new RoomLoadException($"{FileOf(name)}: -: -: there is no such room file");
        var a = Analyze(name);
        if (a.Problems.Count > 0) throw a.Problems.ToException();
        return a.Plan;
    }

    /// <summary>Reads and checks a room, collecting every problem instead of stopping at the first.</summary>
    public RoomAnalysis Analyze(string name)
    {
        var file = FileOf(name);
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

    private string LayerIndex(string name, out int index) => PhysicsLayerNames.TryIndex(content, name, out index);
}

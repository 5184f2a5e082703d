using System.Globalization;
using System.Text;
using Literacy.Platform;

namespace Literacy;

/// <summary>One child who learns on this computer: a number that names its folder, a name and an animal.</summary>
public sealed record ChildProfile(int Id, string Name, string Animal)
{
    /// <summary>The animal's name for the grown-ups ("小兔").</summary>
    public string AnimalName => Family.AnimalNameOf(Animal);
}

/// <summary>
/// The children who learn on this computer, each with a settings file of their own. The first child's
/// is the data folder's <c>settings.json</c>, exactly as when the app knew one child; each other child's
/// is <c>children/N/settings.json</c>, and <c>children.json</c> lists them all (written only once a
/// second child is added, so a one-child family's folder is as it always was). Every file is a settings
/// store, so each has the same promises: atomic writes, a damaged file set aside, nothing saved without
/// the data folder's lock (its reason not to save is handed on to every child's store).
/// </summary>
public sealed class Family
{
    public const string ListFileName = "children.json";
    public const string ChildrenFolder = "children";
    public const string ListKey = "Children";
    public const int MaxChildren = 6;

    /// <summary>The app's animals: the map's bird and little dragon, and the balloon game's four.</summary>
    public static readonly string[] Animals = ["bird", "dragon", "chick", "bunny", "piglet", "panda"];
    public static readonly string[] AnimalNames = ["小鸟", "小龙", "小鸡", "小兔", "小猪", "熊猫"];
    /// <summary>What a family calls its children before it names them: the first, the second, ...</summary>
    public static readonly string[] DefaultNames = ["大宝", "二宝", "三宝", "四宝", "五宝", "六宝"];
    public const int MaxNameLength = 8;

    private readonly SettingsStore _first;
    private readonly string? _dataDir;
    private readonly List<ChildProfile> _children = new();
    private readonly Dictionary<int, SettingsStore> _stores = new();
    private SettingsStore? _list;

    private Family(SettingsStore first)
    {
        _first = first;
        _dataDir = first.FilePath is { } path ? Path.GetDirectoryName(path) : null;
        _stores[1] = first;
    }

    /// <summary>The children in the picker's order; the first child always first.</summary>
    public IReadOnlyList<ChildProfile> Children => _children;

    /// <summary>The child whose progress the app reads and writes now.</summary>
    public ChildProfile Current { get; private set; } = null!;

    /// <summary>True once a child has been chosen in this run (at the picker, by --child, or as the only child).</summary>
    public bool Chosen { get; private set; }

    /// <summary>The picker shows when there is more than one child and none has been chosen yet.</summary>
    public bool PickerWanted => _children.Count > 1 && !Chosen;

    /// <summary>The first child's store: also the family's, holding what is agreed once for the computer (consent).</summary>
    public SettingsStore FamilyStore => _first;

    /// <summary>Why the list could not be read or saved, for the parents' corner; null while it can.</summary>
    public string? ListSaveError => _list?.SaveError;

    /// <summary>Reads the children list beside the first child's settings file (none beside a store in memory: one child).</summary>
    public static Family Load(SettingsStore first)
    {
        var family = new Family(first);
        family.Read();
        family.Current = family._children[0];
        // an only child needs no picker: theirs is the one file, as it always was
        family.Chosen = family._children.Count == 1;
        return family;
    }

    public static string AnimalNameOf(string animal)
    {
        var i = Array.IndexOf(Animals, animal);
        return i >= 0 ? AnimalNames[i] : AnimalNames[0];
    }

    private string? ListPath => _dataDir == null ? null : Path.Combine(_dataDir, ListFileName);
    private string? FolderOf(int id) => _dataDir == null ? null : Path.Combine(_dataDir, ChildrenFolder, id.ToString(CultureInfo.InvariantCulture));

    private void Read()
    {
        var listPath = ListPath;
        var childrenDir = _dataDir == null ? null : Path.Combine(_dataDir, ChildrenFolder);
        // a one-child family has neither file nor folder, and nothing is opened or written for it
        if (listPath != null && (PlainFile.KindOf(listPath) != FileKind.Missing || Directory.Exists(childrenDir)))
        {
            _list = SettingsStore.Open(listPath, _first.SavingRefused);
            foreach (var child in Parse(_list.GetString(ListKey, "")))
            {
                if (_children.Count >= MaxChildren)
                {
                    Log.Error($"{ListFileName} lists more than {MaxChildren} children; child {child.Id} ({child.Name}) is left out, its folder kept");
                    continue;
                }
                _children.Add(child);
            }
        }
        if (_children.Count == 0 || _children[0].Id != 1)
        {
            _children.RemoveAll(c => c.Id == 1);
            _children.Insert(0, new ChildProfile(1, DefaultNames[0], Animals[0]));
        }
        if (childrenDir != null) Rescue(childrenDir);
    }

    /// <summary>The list's one value: "id:name:animal" for each child, joined by ","; a piece that cannot be used is logged and skipped.</summary>
    private static IEnumerable<ChildProfile> Parse(string text)
    {
        var seen = new HashSet<int>();
        foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(':');
            if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1 || id > 9999 || !seen.Add(id))
            {
                Log.Error($"{ListFileName}: '{piece}' is not a child (number:name:animal); skipped");
                continue;
            }
            var name = CleanName(parts[1]);
            var animal = Array.IndexOf(Animals, parts[2]) >= 0 ? parts[2] : Animals[0];
            if (animal != parts[2]) Log.Error($"{ListFileName}: child {id} has the unknown animal '{parts[2]}'; showing the {Animals[0]}");
            yield return new ChildProfile(id, name.Length > 0 ? name : DefaultName(id), animal);
        }
    }

    private static string DefaultName(int id) => id >= 1 && id <= DefaultNames.Length ? DefaultNames[id - 1] : "宝贝" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A name as it can be kept: no separators of the list, no control characters, trimmed, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string name)
    {
        var sb = new StringBuilder();
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune.Value is ',' or ':' || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.Surrogate) continue;
            sb.Append(rune.ToString());
        }
        var clean = sb.ToString().Trim();
        var runes = clean.EnumerateRunes().ToArray();
        return runes.Length <= MaxNameLength ? clean : string.Concat(runes.Take(MaxNameLength).Select(r => r.ToString())).Trim();
    }

    // A child's folder with progress in it that the list does not name (the list damaged, set aside or
    // lost) is listed again under a plain name: progress is never hidden because its list is gone.
    // What a removal left half deleted is finished off.
    private void Rescue(string childrenDir)
    {
        string[] folders;
        try { folders = Directory.GetDirectories(childrenDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        var rescued = new List<ChildProfile>();
        foreach (var folder in folders.Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            if (name.StartsWith(RemovedPrefix, StringComparison.Ordinal))
            {
                if (_first.SavingRefused == null) DeleteQuietly(folder);
                continue;
            }
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 2 || _children.Any(c => c.Id == id)) continue;
            if (PlainFile.KindOf(Path.Combine(folder, "settings.json")) == FileKind.Missing) continue;
            if (_children.Count >= MaxChildren)
            {
                Log.Error($"Child folder {name} is not in {ListFileName} and there are already {MaxChildren} children; left as it is");
                continue;
            }
            var child = new ChildProfile(id, DefaultName(id), FreeAnimal());
            _children.Add(child);
            rescued.Add(child);
            Log.Error($"Child folder {name} holds progress but is not in {ListFileName}; listed again as {child.Name}");
        }
        if (rescued.Count > 0) WriteList();
    }

    private const string RemovedPrefix = ".removed-";

    private string FreeAnimal() => Animals.FirstOrDefault(a => _children.All(c => c.Animal != a)) ?? Animals[_children.Count % Animals.Length];

    /// <summary>The name and animal offered for the next child: the next family name and the first animal no child has.</summary>
    public (string Name, string Animal) NextSuggestion()
    {
        var name = DefaultNames.FirstOrDefault(n => _children.All(c => c.Name != n)) ?? DefaultName(_children.Count + 1);
        return (name, FreeAnimal());
    }

    /// <summary>The settings store of a child (opened on first use, beside the first child's, with the same reason not to save).</summary>
    public SettingsStore StoreOf(ChildProfile child)
    {
        if (_stores.TryGetValue(child.Id, out var store)) return store;
        var folder = FolderOf(child.Id);
        store = folder == null ? SettingsStore.InMemory() : SettingsStore.Open(Path.Combine(folder, "settings.json"), _first.SavingRefused);
        _stores[child.Id] = store;
        return store;
    }

    /// <summary>Makes the child the one the app reads and writes for: the engine's settings are the child's from here on.</summary>
    public void Choose(Engine engine, ChildProfile child)
    {
        if (!_children.Contains(child)) throw new ArgumentException($"child {child.Id} is not one of this family's", nameof(child));
        var store = StoreOf(child);
        Current = child;
        Chosen = true;
        engine.UseSettings(store);
        ParentRecords.ApplySound(engine);
        Log.Info(_children.Count > 1 ? $"Learning as child {child.Id} ({child.Name}, {child.Animal}); settings {store.FilePath ?? "in memory"}" : "One child; settings " + (store.FilePath ?? "in memory"));
    }

    public ChildProfile? Find(int id) => _children.FirstOrDefault(c => c.Id == id);

    /// <summary>Adds a child with its own, new folder; null with the reason, for the parent, when it cannot be added.</summary>
    public ChildProfile? Add(string name, string animal, out string? why)
    {
        why = null;
        var clean = CleanName(name);
        if (_children.Count >= MaxChildren) why = $"最多{MaxChildren}个孩子";
        else if (clean.Length == 0) why = "请先写上孩子的名字";
        else if (_children.Any(c => c.Name == clean)) why = $"已经有一个叫“{clean}”的孩子了";
        else if (Array.IndexOf(Animals, animal) < 0) why = "请选一个小动物";
        else if (_dataDir == null) why = "这台电脑上没有可以保存的地方";
        else if (_first.SavingRefused != null || _first.SaveError != null) why = "现在保存不了，请稍后再试";
        if (why != null) return null;
        var id = FreeId();
        var folder = FolderOf(id)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Child {id}'s folder {folder} cannot be made: {ex.Message}");
            why = "保存不了，请检查数据文件夹";
            return null;
        }
        var child = new ChildProfile(id, clean, animal);
        _children.Add(child);
        if (!WriteList())
        {
            _children.Remove(child);
            DeleteQuietly(folder);
            why = "保存不了，请检查数据文件夹";
            return null;
        }
        Log.Info($"Child {id} ({clean}, {animal}) added");
        return child;
    }

    /// <summary>Changes a child's name and animal (the first child's too); false with the reason when it cannot be kept.</summary>
    public bool Change(ChildProfile child, string name, string animal, out string? why)
    {
        why = null;
        var clean = CleanName(name);
        if (clean.Length == 0) why = "请先写上孩子的名字";
        else if (_children.Any(c => c.Id != child.Id && c.Name == clean)) why = $"已经有一个叫“{clean}”的孩子了";
        else if (Array.IndexOf(Animals, animal) < 0) why = "请选一个小动物";
        var i = _children.FindIndex(c => c.Id == child.Id);
        if (why == null && i < 0) why = "找不到这个孩子";
        if (why != null) return false;
        var before = _children[i];
        _children[i] = before with { Name = clean, Animal = animal };
        if (!WriteList())
        {
            _children[i] = before;
            why = "保存不了，请检查数据文件夹";
            return false;
        }
        if (Current.Id == child.Id) Current = _children[i];
        Log.Info($"Child {child.Id} is now {clean} ({animal})");
        return true;
    }

    /// <summary>
    /// Removes a child and its progress: its folder is first renamed aside (one step that either
    /// happens or not), then the list written without it, then the folder deleted; what a crash
    /// leaves in between is finished off at the next start. The first child (the data folder's own
    /// file) and the child learning now are not removed.
    /// </summary>
    public bool Remove(ChildProfile child, out string? why)
    {
        why = null;
        if (child.Id == 1) why = "第一个孩子的记录不能删除";
        else if (Current.Id == child.Id) why = "正在学习的孩子不能删除";
        else if (!_children.Any(c => c.Id == child.Id)) why = "找不到这个孩子";
        else if (_first.SavingRefused != null) why = "现在保存不了，请稍后再试";
        if (why != null) return false;
        var folder = FolderOf(child.Id)!;
        var aside = Path.Combine(Path.GetDirectoryName(folder)!, $"{RemovedPrefix}{child.Id}-{DateTime.UtcNow.Ticks}");
        var moved = false;
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Move(folder, aside);
                moved = true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Child {child.Id}'s folder {folder} cannot be removed: {ex.Message}");
            why = "删除不了，请检查数据文件夹";
            return false;
        }
        var index = _children.FindIndex(c => c.Id == child.Id);
        var removed = _children[index];
        _children.RemoveAt(index);
        if (!WriteList())
        {
            _children.Insert(index, removed);
            if (moved)
            {
                try { Directory.Move(aside, folder); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"Child {child.Id}'s folder could not be put back from {aside}: {ex.Message}"); }
            }
            why = "保存不了，请检查数据文件夹";
            return false;
        }
        _stores.Remove(child.Id);
        if (moved) DeleteQuietly(aside);
        Log.Info($"Child {child.Id} ({removed.Name}) removed with its progress");
        return true;
    }

    private int FreeId()
    {
        for (var id = 2; ; id++)
        {
            if (_children.Any(c => c.Id == id)) continue;
            var folder = FolderOf(id)!;
            // a folder left at the number (a child's progress the list lost) is never handed to a new child
            if (Directory.Exists(folder) || File.Exists(folder)) continue;
            return id;
        }
    }

    private bool WriteList()
    {
        var path = ListPath;
        if (path == null) return false;
        _list ??= SettingsStore.Open(path, _first.SavingRefused);
        if (_list.SavingRefused != null) return false;
        var text = string.Join(",", _children.Select(c => $"{c.Id.ToString(CultureInfo.InvariantCulture)}:{c.Name}:{c.Animal}"));
        _list.SetString(ListKey, text);
        return _list.SaveError == null;
    }

    private static void DeleteQuietly(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Info($"Could not delete {folder}: {ex.Message}"); }
    }
}

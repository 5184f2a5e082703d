using System.Runtime.CompilerServices;

namespace Literacy.Sdk;

/// <summary>
/// A small stand-in for the Android Java bridge: Java classes with static fields and methods, Java
/// objects with fields and methods, looked up by name (and, for calls through method IDs, by their
/// JNI signature). One bridge per engine; it comes with the engine's player class, whose static
/// field "currentActivity" is an activity answering getResources().getDisplayMetrics().
/// </summary>
public sealed class AndroidBridge
{
    /// <summary>The class that holds the app's current activity.</summary>
    public const string PlayerClassName = "literacy.platform.GamePlayer";

    private static readonly ConditionalWeakTable<Engine, AndroidBridge> Bridges = new();
    private readonly Dictionary<string, JavaClass> _classes = new(StringComparer.Ordinal);
    private readonly Engine _engine;
    private int _liveArgs;
    private long _nextHandle = 0x1000;

    private AndroidBridge(Engine engine)
    {
        _engine = engine;
        Activity = BuildActivity();
        var player = DefineClass(PlayerClassName);
        player.StaticFields["currentActivity"] = Activity;
    }

    /// <summary>The bridge of an engine (made on first use).</summary>
    public static AndroidBridge Of(Engine engine) => Bridges.GetValue(engine, e => new AndroidBridge(e));

    /// <summary>The app's activity.</summary>
    public JavaObject Activity { get; }

    /// <summary>Display density reported by the activity (pixels per density-independent pixel); phone-like by default.</summary>
    public float Density { get; set; } = 2.75f;

    /// <summary>Converted call arguments not yet released; zero whenever no call is in progress.</summary>
    public int LiveArgumentCount => Volatile.Read(ref _liveArgs);

    /// <summary>Declares a class (or returns the one already declared under that name).</summary>
    public JavaClass DefineClass(string name)
    {
        lock (_classes)
        {
            if (!_classes.TryGetValue(name, out var c)) _classes[name] = c = new JavaClass(this, name);
            return c;
        }
    }

    /// <summary>The declared class, or a JavaException as Java's class loader would raise.</summary>
    public JavaClass FindClass(string name)
    {
        lock (_classes)
            return _classes.TryGetValue(name, out var c) ? c : throw new JavaException("java.lang.ClassNotFoundException: " + name);
    }

    public JavaObject NewObject(JavaClass cls) => new(cls, Interlocked.Increment(ref _nextHandle));

    /// <summary>Converts managed arguments into call arguments; release them with <see cref="JavaArgs.Dispose"/>.</summary>
    public JavaArgs ConvertArguments(object?[] args)
    {
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            converted[i] = args[i] switch
            {
                null => null,
                JavaObject o => o,
                string s => s,
                bool or int or long or float or double => args[i],
                _ => throw new ArgumentException($"Argument {i} of type {args[i]!.GetType().Name} cannot be passed to Java."),
            };
        }
        Interlocked.Increment(ref _liveArgs);
        return new JavaArgs(this, converted);
    }

    internal void Release() => Interlocked.Decrement(ref _liveArgs);

    private JavaObject BuildActivity()
    {
        var metricsClass = DefineClass("android.util.DisplayMetrics");
        var resourcesClass = DefineClass("android.content.res.Resources");
        var activityClass = DefineClass("android.app.Activity");
        resourcesClass.DefineMethod("getDisplayMetrics", "()Landroid/util/DisplayMetrics;", (_, _) =>
        {
            var m = NewObject(metricsClass);
            m.Fields["density"] = Density;
            m.Fields["widthPixels"] = _engine.ScreenWidth;
            m.Fields["heightPixels"] = _engine.ScreenHeight;
            return m;
        });
        var resources = NewObject(resourcesClass);
        activityClass.DefineMethod("getResources", "()Landroid/content/res/Resources;", (_, _) => resources);
        return NewObject(activityClass);
    }
}

/// <summary>Arguments converted for one call; disposing releases them.</summary>
public sealed class JavaArgs : IDisposable
{
    private AndroidBridge? _bridge;

    internal JavaArgs(AndroidBridge bridge, object?[] values)
    {
        _bridge = bridge;
        Values = values;
    }

    public object?[] Values { get; }

    public void Dispose()
    {
        var b = Interlocked.Exchange(ref _bridge, null);
        b?.Release();
    }
}

/// <summary>An exception thrown on the Java side.</summary>
public sealed class JavaException(string message) : Exception(message);

/// <summary>A method found by name and signature.</summary>
public sealed record JavaMethodId(string Name, string Signature, Func<JavaObject?, object?[], object?> Body);

/// <summary>A Java class: static fields, static methods and the instance methods of its objects.</summary>
public sealed class JavaClass
{
    private readonly List<JavaMethodId> _methods = new();
    private readonly List<JavaMethodId> _staticMethods = new();

    internal JavaClass(AndroidBridge bridge, string name)
    {
        Bridge = bridge;
        Name = name;
    }

    /// <summary>Looks the class up in the engine's bridge.</summary>
    public JavaClass(Engine engine, string name) : this(AndroidBridge.Of(engine).FindClass(name)) { }

    private JavaClass(JavaClass found)
    {
        Bridge = found.Bridge;
        Name = found.Name;
        _methods = found._methods;
        _staticMethods = found._staticMethods;
        StaticFields = found.StaticFields;
    }

    public AndroidBridge Bridge { get; }
    public string Name { get; }
    public Dictionary<string, object?> StaticFields { get; } = new(StringComparer.Ordinal);

    public void DefineMethod(string name, string signature, Func<JavaObject?, object?[], object?> body)
    {
        lock (_methods) _methods.Add(new JavaMethodId(name, signature, body));
    }

    public void DefineStaticMethod(string name, string signature, Func<object?[], object?> body)
    {
        lock (_staticMethods) _staticMethods.Add(new JavaMethodId(name, signature, (_, a) => body(a)));
    }

    public T? GetStatic<T>(string field) =>
        StaticFields.TryGetValue(field, out var v) ? (T?)v : throw new JavaException($"java.lang.NoSuchFieldError: {Name}.{field}");

    public T? CallStatic<T>(string method, params object?[] args)
    {
        JavaMethodId? m;
        lock (_staticMethods) m = _staticMethods.Find(x => x.Name == method);
        if (m == null) throw new JavaException($"java.lang.NoSuchMethodError: static {Name}.{method}");
        return (T?)m.Body(null, args);
    }

    internal JavaMethodId? Find(string name, string? signature)
    {
        lock (_methods) return _methods.Find(x => x.Name == name && (signature == null || x.Signature == signature));
    }
}

/// <summary>A Java object: its class, its fields and a handle standing for its native reference.</summary>
public sealed class JavaObject
{
    internal JavaObject(JavaClass cls, long handle)
    {
        Class = cls;
        Handle = handle;
    }

    public JavaClass Class { get; }
    public long Handle { get; }
    public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);

    /// <summary>Free slot for the managed side of an object made by a stand-in (a splash view, for instance).</summary>
    public object? Peer { get; set; }

    public T? Get<T>(string field) =>
        Fields.TryGetValue(field, out var v) ? (T?)v : throw new JavaException($"java.lang.NoSuchFieldError: {Class.Name}.{field}");

    /// <summary>Calls a method by name (any signature).</summary>
    public T? Call<T>(string method, params object?[] args)
    {
        var m = Class.Find(method, null) ?? throw new JavaException($"java.lang.NoSuchMethodError: {Class.Name}.{method}");
        return (T?)m.Body(this, args);
    }

    /// <summary>The method with this name and JNI signature, or a JavaException.</summary>
    public JavaMethodId GetMethodId(string name, string signature) =>
        Class.Find(name, signature) ?? throw new JavaException($"java.lang.NoSuchMethodError: {Class.Name}.{name}{signature}");

    /// <summary>Calls a method with no result through its ID with converted arguments.</summary>
    public void CallVoidMethod(JavaMethodId method, JavaArgs args) => method.Body(this, args.Values);
}

namespace Literacy.Platform;

/// <summary>Tells whether the garbage collector has run since last asked: only then can a weakly held owner be gone.</summary>
internal struct CollectionWatch
{
    private int _seen;

    public bool Collected()
    {
        var now = GC.CollectionCount(0);
        if (now == _seen) return false;
        _seen = now;
        return true;
    }
}

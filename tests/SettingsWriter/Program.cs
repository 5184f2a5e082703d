using Literacy.Platform;

// Writes progress in a tight loop the way the app does, so a test can kill it at random moments.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsWriter SETTINGS_FILE");
    return 2;
}
Log.EchoInfo = false;
var folder = Path.GetDirectoryName(Path.GetFullPath(args[0]))!;
if (DataFolderLock.TryAcquire(folder, out var held, out var why) == DataFolderLock.Outcome.HeldElsewhere)
{
    Console.WriteLine("locked " + why);
    return 4;
}
using var folderLock = held;
var store = SettingsStore.Open(args[0]);
if (store.QuarantinedFile != null)
{
    Console.WriteLine("corrupt " + store.QuarantinedFile);
    return 3;
}
var n = store.GetInt("StarNumKey");
var first = true;
while (true)
{
    n++;
    // a star and the learned list that earned it go to disk in one write, as the app writes them
    using (store.Batch())
    {
        store.SetString("StudyWordKey", string.Join(",", Enumerable.Repeat("天", n % 50 + 1)));
        store.SetInt("StarNumKey", n);
    }
    if (first)
    {
        Console.WriteLine("ready " + n);
        Console.Out.Flush();
        first = false;
    }
}

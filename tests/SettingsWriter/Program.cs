using Literacy.Platform;

// Writes progress in a tight loop the way the app does, so a test can kill it at random moments.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsWriter SETTINGS_FILE");
    return 2;
}
Log.EchoInfo = false;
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
    store.SetString("StudyWordKey", string.Join(",", Enumerable.Repeat("天", n % 50 + 1)));
    store.SetInt("StarNumKey", n);
    if (first)
    {
        Console.WriteLine("ready " + n);
        Console.Out.Flush();
        first = false;
    }
}

// A second process for the engine's tests: writes to the files that several processes share, so the
// tests can show that what one process writes survives another writing at the same time.
//   settings <folder> <prefix> <count>           sets <prefix>0 .. <prefix>(count-1) to their index
//   analytics <folder> <file> <prefix> <count>   sends design events <prefix>0 .. <prefix>(count-1)
//   settings-churn <folder> <key> <round>        rewrites plain and encrypted entries until it is killed
using Engine.Content;
using Engine.Services;

if (args.Length >= 4 && args[0] == "settings")
{
    var store = new SettingsStore(args[1]);
    for (var i = 0; i < int.Parse(args[3]); i++) store.SetInt(args[2] + i, i);
    return store.Save() ? 0 : 1;
}
if (args.Length >= 4 && args[0] == "settings-churn")
    return ChildProcesses.SettingsChurn.Run(args[1], args[2], int.Parse(args[3]));
if (args.Length >= 5 && args[0] == "analytics")
{
    var analytics = new FileAnalytics(args[1], args[2]);
    analytics.Initialize();
    for (var i = 0; i < int.Parse(args[4]); i++) analytics.DesignEvent(args[3] + i);
    return 0;
}
Console.Error.WriteLine("usage: settings <folder> <prefix> <count> | analytics <folder> <file> <prefix> <count> | settings-churn <folder> <key> <round>");
return 2;

using Engine.Content;

namespace ChildProcesses;

/// <summary>
/// The writer that the kill test kills: plain and encrypted entries rewritten in a tight loop with values
/// that grow (and wrap), each write announced on stdout ("w key i") before it starts, so the test knows
/// the old and the new value of every entry whenever the process dies.
/// </summary>
public static class SettingsChurn
{
    public static readonly string[] PlainKeys = ["p0", "p1"];
    public const string IntKey = "n";
    public static readonly string[] EncryptedKeys = ["e0", "e1"];

    public static string Value(string key, int round, int i) =>
        $"{key}:{round}:{i}:" + new string((char)('a' + i % 26), i * 29 % 6000);

    public static int IntValue(int round, int i) => round * 1_000_000 + i;

    public static int Run(string folder, string keyText, int round)
    {
        var store = new SettingsStore(folder);
        var encrypted = new EncryptedSettings(store, keyText);
        var output = Console.Out;
        output.WriteLine("ready");
        output.Flush();
        for (var i = 0; ; i++)
        {
            foreach (var key in PlainKeys)
            {
                Announce(output, key, i);
                store.SetString(key, Value(key, round, i));
            }
            Announce(output, IntKey, i);
            store.SetInt(IntKey, IntValue(round, i));
            foreach (var key in EncryptedKeys)
            {
                Announce(output, key, i);
                encrypted.SetString(key, Value(key, round, i));
            }
        }
    }

    static void Announce(TextWriter output, string key, int i)
    {
        output.Write($"w {key} {i}\n");
        output.Flush();
    }
}

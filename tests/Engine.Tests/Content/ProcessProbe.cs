/*
 * Runs the probe program in several child processes at once and returns their exit codes in the
 * order of the argument lists, with -1 for one that had to be killed.
 */
using System.Diagnostics;

namespace Engine.Tests.Content;

/// <summary>Starts Engine.ProcessProbe (built beside the tests) as child processes and waits for them.</summary>
static class ProcessProbe
{
    public static int[] RunAll(params string[][] argumentLists)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Engine.ProcessProbe.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        // ToArray starts the whole set before the first wait; a lazy sequence would run them one
        // after another.
        var processes = argumentLists.Select(arguments =>
        {
            var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardError = true };
            start.ArgumentList.Add(probe);
            foreach (var argument in arguments) start.ArgumentList.Add(argument);
            return Process.Start(start)!;
        }).ToArray();
        var codes = new int[processes.Length];
        for (var i = 0; i < processes.Length; i++)
        {
            using var process = processes[i];
            // The 30 seconds count from the start of this wait, so several hanging processes add
            // up.
            if (!process.WaitForExit(TimeSpan.FromSeconds(30))) { process.Kill(); codes[i] = -1; continue; }
            codes[i] = process.ExitCode;
        }
        return codes;
    }
}

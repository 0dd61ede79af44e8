namespace Engine.Tests.Support;

/// <summary>Runs code on a fresh thread, where no world is current (World.Current is per thread).</summary>
static class NoWorld
{
    public static Exception? Run(Action action)
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { thrown = e; }
        });
        thread.Start();
        thread.Join();
        return thrown;
    }
}

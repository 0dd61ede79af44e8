// DebugLinePass: the lines game code asked for this frame; depth-tested ones first, then the ones drawn
// over everything.
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

public static class DebugLinePass
{
    public static void Draw(DebugDraw debug)
    {
        var lines = debug.Lines;
        if (lines.Count == 0) return;
        for (var pass = 0; pass < 2; pass++)
        {
            var depthTested = pass == 0;
            if (depthTested) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
            for (var i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                if (line.depthTest == depthTested) ImmediateDraw.Line(line.start, line.end, RlColor.From(line.color));
            }
            ImmediateDraw.Flush();
        }
        Rlgl.EnableDepthTest();
    }
}

/*
 * Registers fragment shaders from a folder with GpuShaderLibrary and looks them up again by name
 * through its static methods. One test builds its own temporary folder, which the finally block
 * deletes even when an assertion fails; the other reads the content folder beside the test
 * binaries.
 */
using Engine.Desktop.Rendering;

namespace Engine.Desktop.Tests.Headless;

public class ContentShaderTests
{
    [Fact]
    public void Named_shader_files_register_under_their_name_and_mesh_programs_do_not()
    {
        var folder = Directory.CreateTempSubdirectory("shaders-").FullName;
        try
        {
            // The underscore in a file name becomes the slash of the lookup name: Testing_Glow.fs
            // is found as Testing/Glow. meshprogram.fs has no underscore and is not counted.
            File.WriteAllText(Path.Combine(folder, "Testing_Glow.fs"), "void main() { }");
            File.WriteAllText(Path.Combine(folder, "meshprogram.fs"), "not a named shader");

            Assert.Equal(1, GpuShaderLibrary.RegisterContentShaders(folder));
            Assert.True(GpuShaderLibrary.TryGet("Testing/Glow", out var source));
            Assert.Equal("void main() { }", source);
            Assert.False(GpuShaderLibrary.TryGet("meshprogram", out _));
            // A folder that does not exist gives 0 instead of an exception.
            Assert.Equal(0, GpuShaderLibrary.RegisterContentShaders(Path.Combine(folder, "missing")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_shipped_outline_shader_is_found_in_the_content()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "Shaders");
        GpuShaderLibrary.RegisterContentShaders(shipped);
        Assert.True(GpuShaderLibrary.TryGet("Quillmere/SimpleOutline", out var source));
        Assert.Contains("_OutlineSize", source);
    }
}

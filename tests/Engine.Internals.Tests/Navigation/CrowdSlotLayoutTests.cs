using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Navigation;

namespace Engine.Internals.Tests.Navigation;

/// <summary>
/// The crowd slot places its fields by hand; the runtime refuses only a reference laid over a value, so two values
/// sharing bytes (a field added at a taken offset) would silently corrupt each other. Every field gets bytes of its own.
/// </summary>
public class CrowdSlotLayoutTests
{
    static int SizeOf(Type t) => t.IsValueType
        ? (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(t).Invoke(null, null)!
        : IntPtr.Size;

    [Fact]
    public void No_two_fields_share_bytes()
    {
        var fields = typeof(CrowdAgentState).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => (f.Name, Start: f.GetCustomAttribute<FieldOffsetAttribute>()!.Value, Size: SizeOf(f.FieldType)))
            .OrderBy(f => f.Start)
            .ToArray();
        for (var i = 1; i < fields.Length; i++)
            Assert.True(fields[i - 1].Start + fields[i - 1].Size <= fields[i].Start, $"{fields[i - 1].Name} runs into {fields[i].Name}");
        var end = fields[^1].Start + fields[^1].Size;
        Assert.True(end <= Unsafe.SizeOf<CrowdAgentState>());
    }
}

using System.Runtime.CompilerServices;
using Engine.Navigation;

namespace Engine.Internals.Tests.Navigation;

/// <summary>
/// The game calls SetDestination on every chaser every frame, and of the agent object it reads only the crowd link.
/// The runtime orders fields by kind, so a field declared in the wrong place would split the link over two cache
/// lines and go unnoticed: its two fields must lie within 16 bytes of each other.
/// </summary>
public class AgentLayoutTests
{
    [Fact]
    public void The_crowd_link_lies_in_16_bytes_of_the_agent()
    {
        new World().MakeCurrent();
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        var offset = (long)Unsafe.ByteOffset(ref Unsafe.As<AgentCrowd?, byte>(ref agent.crowd), ref Unsafe.As<int, byte>(ref agent.crowdIndex));
        Assert.InRange(offset, -12, 8);
    }
}

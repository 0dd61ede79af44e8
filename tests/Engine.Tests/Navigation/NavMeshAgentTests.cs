/*
 * Drives agents across small arenas and checks their motion, state and refusals. Each test makes a
 * new world current, builds geometry and agents with the fixture, gives a destination or changes a
 * setting, then reads the agent back, usually after stepping the world. Two positions matter:
 * nextPosition, the agent's point on the mesh, and the transform, which differs from it by
 * baseOffset or when updatePosition is off. Distances to a goal are therefore taken from
 * nextPosition through FlatDistance.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    [Fact]
    public void An_agent_walks_around_a_wall_to_a_goal_behind_it_without_touching_it()
    {
        var world = new World().MakeCurrent();
        Floor();
        Box(0, 0, new Vector3(1, 2, 8));
        var agent = Agent(-5, 0, speed: 4);
        var mesh = world.GetSystem<NavMesh>();
        Assert.True(agent.SetDestination(At(5, 0)));

        // The closest approach is gathered over the whole walk, since a brush against the wall
        // would not show in the final position. The 15 seconds only stop a stuck agent from
        // looping for ever.
        var closest = float.MaxValue;
        var seconds = 0f;
        while (seconds < 15 && FlatDistance(agent, At(5, 0)) > 0.01f)
        {
            world.Step(Dt);
            seconds += Dt;
            var p = agent.transform.position;
            closest = MathF.Min(closest, DistanceToRect(p, 0, 0, 0.5f, 4f));
            Assert.True(OnMesh(mesh, agent.nextPosition), $"left the mesh at {agent.nextPosition}");
            Assert.True(agent.velocity.Length() <= agent.speed + 1e-3f);
        }
        Assert.True(FlatDistance(agent, At(5, 0)) <= 0.01f, $"stuck at {agent.transform.position} after {seconds}s");
        Assert.True(closest >= agent.radius - 1e-3f, $"came within {closest} of the wall");
        // The way around is about 14 long: straight where it can be, not a staircase of cells.
        Assert.InRange(seconds, 14f / 4f, 14f / 4f * 1.35f);
        // The goal and the geometry stay the same, so one field serves the whole walk however many
        // frames it takes.
        Assert.Equal(1, mesh.fieldsBuilt);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void An_agent_brakes_and_stops_at_the_stopping_distance(float stoppingDistance)
    {
        var world = new World().MakeCurrent();
        Floor();
        var agent = Agent(-6, 0, speed: 5);
        agent.acceleration = 10;
        agent.stoppingDistance = stoppingDistance;
        agent.SetDestination(At(6, 0));
        // Braking from 5 at 10 per second takes half a second and 1.25 units, so the 12 units need
        // about 2.9 seconds at most; six leave time to settle.
        Run(world, 6);
        var gap = FlatDistance(agent, At(6, 0));
        Assert.InRange(gap, stoppingDistance - 0.02f, stoppingDistance + 0.02f);
        Assert.True(agent.velocity.Length() < 0.05f);
        Assert.True(agent.remainingDistance <= stoppingDistance + 0.02f);
        // Arriving does not drop the path, so hasPath alone does not tell that an agent is still
        // under way.
        Assert.True(agent.hasPath);
    }

    /// <summary>
    /// Compares each step's turn with RotateTowards on the quaternions: the rotation before the
    /// step, turned toward the velocity after it, by no more than angularSpeed times the frame
    /// time. At 90 degrees per second and 0.02 seconds that is 1.8 degrees.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Agents_turn_toward_their_motion_as_rotating_the_quaternion_would(int seed)
    {
        var world = new World().MakeCurrent();
        Floor(size: 40);
        var random = new System.Random(seed);
        // A fixed seed repeats the same draws, so the order of calls to R decides which agent gets
        // which value.
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 100; i++)
        {
            var a = Agent(-15 + (i % 10) * 3, -15 + (i / 10) * 3, speed: R(1, 5));
            // One agent in ten turns up to 100 degrees in the longest step, so turns that can
            // finish within a single step are covered as well.
            a.angularSpeed = i % 10 == 0 ? R(400, 2000) : R(10, 360);
            a.transform.rotation = Engine.Mathematics.QuaternionMath.Euler(0, R(-360, 360), 0);
            agents.Add(a);
        }
        for (var frame = 0; frame < 40; frame++)
        {
            if (frame % 10 == 0)
                foreach (var a in agents) a.SetDestination(a.transform.position + new Vector3(R(-8, 8), 0, R(-8, 8)));
            // Copied before the step, because the step overwrites the rotations that the expected
            // turn starts from.
            var before = agents.Select(a => a.transform.rotation).ToArray();
            var dt = R(0.005f, 0.05f);
            world.Step(dt);
            for (var i = 0; i < agents.Count; i++)
            {
                var v = agents[i].velocity;
                // Below a speed of 0.001 the direction is too weak to give a heading, so the agent
                // is not compared in this frame.
                if (v.LengthSquared() < 1e-6f) continue;
                var expected = Engine.Mathematics.QuaternionMath.RotateTowards(before[i],
                    Engine.Mathematics.QuaternionMath.LookRotation(v), agents[i].angularSpeed * dt);
                var off = Engine.Mathematics.QuaternionMath.Angle(expected, agents[i].transform.rotation);
                Assert.True(off < 0.01f, $"agent {i} frame {frame}: {off} degrees from the quaternion turn");
            }
        }
    }

    [Fact]
    public void Speed_acceleration_and_turning_are_limited()
    {
        var world = new World().MakeCurrent();
        Floor();
        var agent = Agent(0, 0, speed: 3);
        agent.acceleration = 6;
        agent.angularSpeed = 90;
        agent.transform.rotation = Quaternion.Identity; // facing +Z
        agent.SetDestination(At(0, -9)); // straight behind it

        world.Step(0.1f);
        Assert.Equal(0.6f, agent.velocity.Length(), 3);             // 6 per second for a tenth
        Assert.True(Vector3.Normalize(agent.velocity).Z < -0.999f);   // moves at once, toward -Z
        var turned = Engine.Mathematics.QuaternionMath.Angle(Quaternion.Identity, agent.transform.rotation);
        Assert.Equal(9f, turned, 1);                                  // 90 degrees per second for a tenth

        // This ends 2.1 seconds in: the half turn needs 2 at 90 degrees per second, and full speed
        // needs 0.5. Some 5.5 of the 9 units are covered, and braking from 3 at 6 per second takes
        // only 0.75, so the agent still cruises.
        Run(world, 2);
        Assert.Equal(3f, agent.velocity.Length(), 2);
        Assert.True(agent.transform.forward.Z < -0.999f);
    }

    [Fact]
    public void Destination_state_reads_pending_then_the_path()
    {
        var world = new World().MakeCurrent();
        Floor();
        var agent = Agent(0, 0);
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        // Accepting a destination does not yet give a route. Until the next step the agent is
        // pending, has no path and reports an infinite distance, so a check for having arrived
        // cannot pass too early.
        Assert.True(agent.SetDestination(At(4, 3)));
        Assert.True(agent.pathPending);
        Assert.False(agent.hasPath);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        Assert.Equal(At(4, 3), agent.destination);

        world.Step(Dt);
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // The straight way is 5 long (4 and 3 across); one step from rest at 20 per second squared
        // covers under 0.01.
        Assert.InRange(agent.remainingDistance, 4.9f, 5f);

        // Moving the target within its goal cell keeps the route (no new pending).
        agent.SetDestination(At(4.05f, 3.05f));
        Assert.False(agent.pathPending);

        agent.ResetPath();
        Assert.False(agent.hasPath);
        Run(world, 1);
        Assert.True(agent.velocity.Length() < 1e-3f);
    }

    [Fact]
    public void A_destination_off_the_mesh_is_snapped_onto_it()
    {
        var world = new World().MakeCurrent();
        Floor();
        Box(0, 0, new Vector3(2, 1, 2));
        var agent = Agent(-5, 0);
        agent.SetDestination(new Vector3(0, 10, 0)); // inside the box
        // The snapped point is readable before any step, so the arrival below is measured against
        // it and not against the point asked for.
        var d = agent.destination;
        Assert.True(DistanceToRect(d, 0, 0, 1, 1) >= agent.radius);
        Run(world, 5);
        Assert.True(FlatDistance(agent, d) < 0.02f);
    }

    [Fact]
    public void Stopped_agents_brake_and_keep_their_destination()
    {
        var world = new World().MakeCurrent();
        Floor();
        var agent = Agent(-6, 0, speed: 4);
        agent.SetDestination(At(6, 0));
        // At 20 per second squared, speed 4 is reached in 0.2 seconds, so the agent is at full
        // speed when stopped, and the second that follows is ample for braking. After that it must
        // not creep at all, hence the exact comparison.
        Run(world, 0.5f);
        agent.isStopped = true;
        Run(world, 1);
        var held = agent.transform.position;
        Run(world, 0.5f);
        Assert.Equal(held, agent.transform.position);
        Assert.True(agent.hasPath);
        agent.isStopped = false;
        Run(world, 6);
        Assert.True(FlatDistance(agent, At(6, 0)) < 0.02f);
    }

    [Fact]
    public void Warp_snaps_to_the_mesh_and_refuses_points_far_from_it()
    {
        var world = new World().MakeCurrent();
        Floor();
        Box(0, 0, new Vector3(2, 1, 2));
        var agent = Agent(-5, 0);
        agent.baseOffset = 1;
        world.Step(Dt);

        Assert.True(agent.Warp(At(5, 5)));
        Assert.Equal(At(5, 5), agent.nextPosition);
        Assert.Equal(new Vector3(5, Top + 1, 5), agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);

        Assert.True(agent.Warp(At(0.2f, 0)));  // into the box: out to its nearer side
        Assert.True(DistanceToRect(agent.nextPosition, 0, 0, 1, 1) >= agent.radius);
        Assert.True(agent.nextPosition.X > 1);

        using var log = new LogCapture();
        // The point lies over open floor, so only its height, 10 above the mesh, rules it out. A
        // refused warp leaves the agent where the last one put it, beside the box and on the mesh.
        Assert.False(agent.Warp(new Vector3(5, Top + 10, 5)));
        Assert.True(agent.nextPosition.X > 1);
        Assert.True(agent.isOnNavMesh);
        Assert.True(log.Contains(LogLevel.Warning, "Warp to"));
    }

    [Fact]
    public void An_agent_placed_off_the_mesh_waits_until_warped_onto_it()
    {
        var world = new World().MakeCurrent();
        Floor();
        // Opened before the agent is made, so a warning is caught whether it comes at placement or
        // from SetDestination.
        using var log = new LogCapture();
        var agent = Agent(40, 40);
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(At(0, 0)));
        Assert.True(log.Contains(LogLevel.Warning, "farther than"));
        world.Step(Dt);
        Assert.Equal(new Vector3(40, Top, 40), agent.transform.position);

        Assert.True(agent.Warp(At(1, 1)));
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(At(2, 1)));
    }

    [Fact]
    public void Moving_the_transform_from_outside_puts_the_agent_there()
    {
        var world = new World().MakeCurrent();
        Floor();
        var agent = Agent(-5, 0);
        agent.SetDestination(At(5, 0));
        Run(world, 0.5f);
        agent.transform.position = At(-3, 6);
        world.Step(Dt);
        // The step takes up the new place and may already walk on from it: 3.5 for a sixtieth of a
        // second is about 0.06, under the 0.1 allowed. The destination survives the move.
        Assert.True(Vector3.Distance(agent.transform.position, At(-3, 6)) < 0.1f, $"at {agent.transform.position}");
        Run(world, 6);
        Assert.True(FlatDistance(agent, At(5, 0)) < 0.02f);
    }

    [Fact]
    public void Without_updatePosition_the_transform_stays_and_nextPosition_moves()
    {
        var world = new World().MakeCurrent();
        Floor();
        var agent = Agent(-5, 0);
        agent.updatePosition = false;
        agent.SetDestination(At(5, 0));
        Run(world, 1);
        Assert.Equal(At(-5, 0), agent.transform.position);
        // A second of walking from -5 covers about 3.2 units, to roughly -1.8, while the transform
        // has not moved.
        Assert.True(agent.nextPosition.X > -3);
    }

    [Fact]
    public void Paused_time_holds_agents()
    {
        var world = new World().MakeCurrent();
        Floor();
        var agent = Agent(-5, 0);
        agent.SetDestination(At(5, 0));
        Run(world, 0.5f);
        var at = agent.transform.position;
        // Steps go on with the usual Dt; a time scale of 0 turns each into no time for the agents.
        world.TimeState.timeScale = 0;
        Run(world, 1);
        Assert.Equal(at, agent.transform.position);
    }

    [Fact]
    public void Bad_values_are_refused_once_and_never_throw_in_a_frame()
    {
        var world = new World().MakeCurrent();
        Floor();
        var agent = Agent(0, 0, speed: 3, radius: 0.4f);
        using var log = new LogCapture();
        // Three rounds of the same bad input: each is refused again, but the log may name it only
        // once.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
            agent.destination = new Vector3(0, float.PositiveInfinity, 0);
            agent.speed = -1;
            agent.radius = float.NaN;
            agent.stoppingDistance = -2;
            Assert.False(agent.Warp(new Vector3(float.NaN, 0, 0)));
            world.Step(Dt);
        }
        Assert.Equal(3f, agent.speed);
        Assert.Equal(0.4f, agent.radius);
        Assert.Equal(0f, agent.stoppingDistance);
        Assert.False(agent.hasPath);
        // A vector may print with round or angle brackets, so both are accepted. Only a NaN in X
        // matches; a message about the infinite destination is not counted here.
        Assert.Single(log.Entries, e => e.Message.Contains("destination (NaN", StringComparison.Ordinal)
                                        || e.Message.Contains("destination <NaN", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Message.Contains("speed -1", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Message.Contains("radius NaN", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Message.Contains("stoppingDistance -2", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Message.Contains("Warp to", StringComparison.Ordinal));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_copy_of_a_template_keeps_the_settings_and_stands_on_the_mesh_where_it_is_put()
    {
        var world = new World().MakeCurrent();
        Floor();
        var template = GameObject.CreateTemplate("Enemy");
        var original = template.AddComponent<NavMeshAgent>();
        original.speed = 6.5f;
        original.stoppingDistance = 1;
        original.baseOffset = 0.5f;

        // The copy is placed at mesh height, and its own baseOffset of 0.5 then lifts the
        // transform. The template it came from is not on the mesh.
        var copy = Object.Instantiate(template, At(3, 4), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        Assert.Equal(6.5f, copy.speed);
        Assert.Equal(1f, copy.stoppingDistance);
        Assert.True(copy.isOnNavMesh);
        Assert.Equal(new Vector3(3, Top + 0.5f, 4), copy.transform.position);
        Assert.False(original.isOnNavMesh);

        Assert.True(copy.SetDestination(At(-3, -4)));
        Run(world, 3);
        Assert.True(FlatDistance(copy, At(-3, -4)) < 1.02f);
    }

    [Fact]
    public void Disabling_an_agent_takes_it_off_the_mesh_and_forgets_its_route()
    {
        var world = new World().MakeCurrent();
        Floor();
        var agent = Agent(0, 0);
        var mesh = world.GetSystem<NavMesh>();
        agent.SetDestination(At(5, 0));
        world.Step(Dt);
        Assert.Equal(1, mesh.agentCount);
        // Leaving and rejoining the mesh show at once, with no step between; the destroyed object
        // further down is given a step first.
        agent.enabled = false;
        Assert.Equal(0, mesh.agentCount);
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.hasPath);
        agent.enabled = true;
        Assert.True(agent.isOnNavMesh);
        Object.Destroy(agent.gameObject);
        world.Step(Dt);
        Assert.Equal(0, mesh.agentCount);
    }

    [Fact]
    public void An_agent_keeps_being_stopped_through_a_disable_and_walks_once_let_go()
    {
        var world = new World().MakeCurrent();
        Floor();
        var agent = Agent(0, 0);
        agent.SetDestination(At(5, 0));
        Run(world, 0.5f);
        agent.isStopped = true;
        agent.enabled = false;
        // Disabling clears the route and the velocity but not isStopped, which therefore still
        // holds after enabling.
        Assert.True(agent.isStopped);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.False(agent.hasPath);

        agent.enabled = true;
        Assert.True(agent.isStopped);
        var at = agent.nextPosition;
        agent.SetDestination(At(-5, 0));
        Run(world, 1);
        Assert.True(Flat(agent.nextPosition, at) < 0.05f, "a stopped agent walked");
        agent.isStopped = false;
        Run(world, 4);
        Assert.True(FlatDistance(agent, At(-5, 0)) < 0.05f);
    }

    [Fact]
    public void The_steering_target_behind_a_wall_stands_on_the_cells_it_was_chosen_on_through_a_rebake_and_a_disable()
    {
        var world = new World().MakeCurrent();
        var floor = Floor();
        var wall = Box(0, 0, new Vector3(1, 2, 8));
        var agent = Agent(-5, 0);
        var mesh = world.GetSystem<NavMesh>();
        agent.SetDestination(At(5, 0));
        // Long enough for the agent to have chosen a target round the wall, and too short to get
        // past it.
        Run(world, 0.2f);

        // Raised and baked again before anyone reads the target or the agent steers once more: the target is
        // still the one the last step chose, on the cells it chose it on.
        floor.transform.position += new Vector3(0, 2, 0);
        wall.transform.position += new Vector3(0, 2, 0);
        mesh.Bake();
        var target = agent.steeringTarget;
        Assert.True(Flat(target, At(5, 0)) > 1f, $"aims at the goal through the wall: {target}");
        // The mesh now lies 2 higher, yet the target keeps the old height until a step chooses a
        // new one.
        Assert.Equal(Top, target.Y);

        world.Step(Dt);
        target = agent.steeringTarget;
        Assert.Equal(Top + 2, target.Y);
        Assert.True(Flat(target, At(5, 0)) > 1f, $"aims at the goal through the wall: {target}");
        Assert.True(OnMesh(mesh, target), $"{target} is off the mesh");

        world.Step(Dt);
        var raised = Top + 2;
        // The last chosen target outlives the disable and can still be read.
        agent.enabled = false;
        Assert.Equal(raised, agent.steeringTarget.Y);
        Assert.True(Flat(agent.steeringTarget, At(5, 0)) > 1f);
    }

    /// <summary>
    /// Measured from nextPosition and without height, so neither baseOffset nor an unmoved
    /// transform affects it.
    /// </summary>
    static float FlatDistance(NavMeshAgent agent, Vector3 p) => Flat(agent.nextPosition, p);
}

/*
 * Checks how bodies move under velocity, gravity, forces and kinematic moves, and how a sphere
 * cast meets a wall. The Body helper creates an object with a configured Rigidbody, then the
 * engine runs for a set time and the result is compared with values worked out by hand. Physics
 * advances in fixed steps of 0.02 s, and the expected numbers depend on it.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Physics;

public class RigidbodyTests
{
    private static Rigidbody Body(Engine engine, Action<Rigidbody> configure)
    {
        var o = engine.ActiveScene.CreateObject("body");
        return o.AddComponent(configure);
    }

    /// <summary>
    /// Velocity is updated before position in each step, so the fall is about 5.003 units after one
    /// second, not the 4.905 of the continuous formula. Two decimals are enough to tell them apart.
    /// </summary>
    [Fact]
    public void Velocity_MovesTheBodyEachPhysicsStep_AndGravityAccelerates()
    {
        var engine = TestEngines.Create();
        var flying = Body(engine, b =>
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(2, 0, 0);
        });
        var falling = Body(engine, b => b.UseGravity = true);

        engine.RunFor(1f); // 50 steps of 0.02 s

        Assert.Equal(2f, flying.Transform.Position.X, 3);
        Assert.Equal(-9.81f, falling.Velocity.Y, 2);
        // Semi-implicit Euler: sum of g * dt * k * dt for k = 1..50.
        Assert.Equal(-9.81f * 0.02f * 0.02f * (50 * 51 / 2f), falling.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The velocity is set but the position must stay exactly zero, since scaled time does not
    /// advance and no physics step comes due.
    /// </summary>
    [Fact]
    public void NoStepsRun_WhileTheTimeScaleIsZero()
    {
        var engine = TestEngines.Create();
        var body = Body(engine, b => b.Velocity = new Vector3(0, 0, 5));
        engine.Time.TimeScale = 0f;

        engine.RunFor(1f);

        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    /// <summary>
    /// The same amount of 2 on a mass of 2 gives a different speed in each mode: force is divided
    /// by mass and multiplied by the step, acceleration skips the mass, impulse skips the time, and
    /// velocity change skips both.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.02f)]         // 2 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void AddForce_ChangesVelocityByItsMode(ForceMode mode, float amount, float expectedSpeed)
    {
        var engine = TestEngines.Create();
        var body = Body(engine, b =>
        {
            b.UseGravity = false;
            b.Mass = 2f;
        });

        body.AddForce(new Vector3(amount, 0, 0), mode);
        engine.Step(0.02f);

        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    /// <summary>
    /// The move is requested once and the engine then runs for many steps, so the body must reach
    /// the target and also stay there without falling.
    /// </summary>
    [Fact]
    public void KinematicBody_IgnoresGravity_AndGoesWhereMovePositionSays()
    {
        var engine = TestEngines.Create();
        var body = Body(engine, b => b.IsKinematic = true);

        body.MovePosition(new Vector3(3, 4, 5));
        engine.RunFor(0.5f);

        Assert.Equal(new Vector3(3, 4, 5), body.Transform.Position);
    }

    /// <summary>
    /// The wall's face is at z = 5.5, so a sphere of radius 0.5 stops after 5 units and touches at
    /// 5.5. A cast of 4.9 is too short. Started at y = 3, the sphere reaches down to 2.5 and passes
    /// over the wall's top at 2.
    /// </summary>
    [Fact]
    public void SphereCast_HitsTheFirstColliderItsSphereWouldTouch()
    {
        var engine = TestEngines.Create();
        var wall = engine.ActiveScene.CreateObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 6);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 4, 1));

        Assert.True(engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(5f, hit.Distance, 2);
        Assert.Equal(5.5f, hit.Point.Z, 2);
        Assert.False(engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 4.9f));
        Assert.False(engine.Physics.SphereCast(new Vector3(0, 3, 0), 0.5f, Vector3.UnitZ, out _, 10f));
    }
}

/*
 * Pins down the rotation and movement conventions that flight code relies on: angles in degrees, Z
 * as forward, positive pitch down and positive yaw to the right.
 */
using Engine.Core;
using Engine.SceneGraph;


namespace Engine.Tests.Core;

public class GameMathTests
{
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 0f)]
    [InlineData(0f, 270f, 15f)]
    [InlineData(80f, 45f, 300f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        // Angles come back in the range 0 to 360, so 350 must not return as -10.
        var e = GameMath.ToEuler(GameMath.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void PositivePitchLowersTheNoseAndPositiveYawTurnsRight()
    {
        var nose = GameMath.Rotate(GameMath.Euler(30, 0, 0), Vec3.UnitZ);
        Assert.True(nose.Y < 0);
        var heading = GameMath.Rotate(GameMath.Euler(0, 30, 0), Vec3.UnitZ);
        Assert.True(heading.X > 0);
    }

    [Fact]
    public void NodeRotateAndTranslateUseTheObjectsOwnAxes()
    {
        var o = new SceneObject("plane");
        o.Node.Rotate(Vec3.UnitY, 90f);
        // After a yaw of 90 degrees the object's own Z points along world X, so it ends at X = 10.
        o.Node.Translate(new Vec3(0, 0, 10));
        Assert.Equal(10f, o.Node.Position.X, 3);
        Assert.Equal(90f, o.Node.EulerAngles.Y, 2);
        var child = new SceneObject("body");
        child.Node.SetParent(o.Node, keepWorldPose: false);
        child.Node.LocalPosition = new Vec3(0, 0, 1);
        Assert.Equal(11f, child.Node.Position.X, 3);
        child.Node.Position = new Vec3(0, 0, 0);
        // The parent stands 10 along its own forward axis, so the world origin lies at -10 on that
        // axis.
        Assert.Equal(-10f, child.Node.LocalPosition.Z, 3);
    }

    [Fact]
    public void LerpClampsItsFactor()
    {
        Assert.Equal(10f, GameMath.Lerp(0, 10, 3f));
        Assert.Equal(0f, GameMath.Lerp(0, 10, -1f));
    }
}

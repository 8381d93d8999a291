using System.Numerics;
using Xunit;

namespace Popforge.Game.Tests.Play;

/// <summary>
/// The automation's measure of a readable fall: a falling weapon counts as seen when its centre projects inside
/// the main camera's picture (the camera at z = −20 shows about 14.6 units of height and 8.2 of width).
/// </summary>
public sealed class FallViewMetricTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(3.5f, 6.5f, true)]
    [InlineData(0f, -9f, false)]
    [InlineData(0f, 9f, false)]
    [InlineData(-5f, 0f, false)]
    public void AWeaponIsSeenOnlyInsideThePicture(float x, float y, bool seen)
    {
        using var host = new HeadlessHost(1);
        Weapon? weapon = null;
        host.Load(() =>
        {
            var cameraObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cameraObj.Transform.Position = new Vector3(0f, 0f, -20f);
            cameraObj.AddComponent<Camera>().FieldOfView = SceneLayout.FieldOfView;
            Scene.Add(cameraObj);
            var w = new SceneObject("Weapon");
            w.Transform.Position = new Vector3(x, y, 0f);
            weapon = w.AddComponent<Weapon>();
            Scene.Add(w);
        });
        host.Step();

        Assert.Equal(seen, AutoPlayer.AnyWeaponInView(host.Engine, new[] { weapon! }));
    }
}

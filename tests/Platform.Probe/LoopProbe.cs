using System.Numerics;

namespace Popforge.Platform.Probe;

/// <summary>
/// Checks the code the JIT makes for a long method with hot loops, compiled first at the quick tier and moved to
/// optimised code in the middle of a loop (on-stack replacement): pointer rays from the camera, met with the
/// plane of a field of circle colliders, and the collider under each point, against the same answers worked
/// out plainly. Once, here, such a move wrote a ray with one wide store over the neighbouring local's X.
/// Prints "ok" and answers 0, or prints each difference and answers 1.
/// </summary>
internal static class LoopProbe
{
    public static int Run()
    {
        using var host = new HeadlessHost(seed: 5);
        var camObj = Scene.Create("camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = camObj.AddComponent<Camera>();
        var circles = new List<(Vector2 At, float Radius, Collider2D Collider)>();
        for (int x = -3; x <= 3; x++)
        {
            for (int y = -5; y <= 5; y++)
            {
                var at = new Vector2(x * 1.1f, y * 1.1f);
                var obj = Scene.Create($"c{x},{y}");
                obj.Transform.Position = new Vector3(at, 0f);
                var c = obj.AddComponent<CircleCollider2D>();
                c.Radius = 0.4f;
                circles.Add((at, 0.4f, c));
            }
        }
        host.Step();

        int faults = 0;
        var random = new Random(3);
        // One long method, as the fault needed: the loops below run hot enough to be moved to optimised code
        // while they run.
        for (int round = 0; round < 200; round++)
        {
            var before = new Vector3(round, -round, 0.5f);
            for (int i = 0; i < 500; i++)
            {
                var screen = new Vector2((float)random.NextDouble() * host.Engine.ScreenWidth, (float)random.NextDouble() * host.Engine.ScreenHeight);
                var ray = cam.ScreenPointToRay(screen);
                var after = new Vector3(screen.X, screen.Y, i);
                float t = -ray.Origin.Z / ray.Direction.Z;
                var hit = new Vector2(ray.Origin.X + ray.Direction.X * t, ray.Origin.Y + ray.Direction.Y * t);
                Collider2D? picked = null;
                foreach (var (at, radius, collider) in circles)
                {
                    if (collider.OverlapPoint(hit)) picked = collider;
                }
                Collider2D? expected = Expected(circles, hit);
                if (!ReferenceEquals(picked, expected))
                {
                    faults++;
                    Console.WriteLine($"round {round} point {i}: picked {picked?.SceneObject.Name ?? "none"}, expected {expected?.SceneObject.Name ?? "none"} at {hit}");
                }
                if (after.X != screen.X || after.Y != screen.Y || after.Z != i || before.X != round || before.Y != -round)
                {
                    faults++;
                    Console.WriteLine($"round {round} point {i}: locals beside the ray changed: {before} {after}");
                }
                var back = cam.WorldToScreenPoint(new Vector3(hit, 0f));
                if (MathF.Abs(back.X - screen.X) > 0.05f || MathF.Abs(back.Y - screen.Y) > 0.05f)
                {
                    faults++;
                    Console.WriteLine($"round {round} point {i}: {screen} came back as {back}");
                }
            }
        }
        Console.WriteLine(faults == 0 ? "ok" : $"{faults} differences");
        return faults == 0 ? 0 : 1;
    }

    // The plain answer, in a method of its own so it is compiled apart from the loops above.
    private static Collider2D? Expected(List<(Vector2 At, float Radius, Collider2D Collider)> circles, Vector2 p)
    {
        Collider2D? found = null;
        foreach (var (at, radius, collider) in circles)
        {
            if (Vector2.DistanceSquared(at, p) < radius * radius * 0.999f) found = collider;
            else if (Vector2.DistanceSquared(at, p) <= radius * radius * 1.001f && collider.OverlapPoint(p)) found = collider;
        }
        return found;
    }
}

namespace Popforge.Game;

/// <summary>
/// Runs the field's own layout (<see cref="BalloonSpawner.Generate"/>) on a level's generation numbers in a
/// private engine, and answers the placed balloons for the level's content file. Used by the generate command.
/// </summary>
public static class FieldGenerator
{
    /// <summary>
    /// Lays out the field. The numbers must have been checked (a level file's generation check does it); the
    /// same <paramref name="seed"/> gives the same field.
    /// </summary>
    public static List<FieldBalloon> Place(FieldLayout generation, int seed)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "popforge-generate-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = new Engine(new EngineOptions { DataDirectory = dataDir, Seed = seed });
            using var entered = engine.Enter();
            var field = new SceneObject("Field");
            var spawner = field.AddComponent<BalloonSpawner>();
            spawner._balloons = generation.Templates.Select(MakeTemplate).ToArray();
            spawner._count = (int[])generation.Count.Clone();
            spawner._xRange = (float[])generation.XRange.Clone();
            spawner._density = generation.Density;
            spawner.startPos = generation.Start;
            spawner._scales = (float[])generation.Scales.Clone();
            spawner._cameraZ = generation.CameraZ;
            spawner._ballonParent = field.Transform;
            engine.Add(field);
            spawner.Generate();
            var placed = new List<FieldBalloon>(spawner.Balloons.Count);
            foreach (var b in spawner.Balloons)
            {
                placed.Add(new FieldBalloon(b.Name, b.Transform.Position, b.Transform.LocalScale.X));
            }
            return placed;
        }
        finally
        {
            try
            {
                if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Only the name travels into the content file; the scene gives each name its real balloon.
    private static SceneObject MakeTemplate(string name)
    {
        var t = new SceneObject(name) { Tag = "Balloon" };
        t.AddComponent<Balloon>();
        return t;
    }
}

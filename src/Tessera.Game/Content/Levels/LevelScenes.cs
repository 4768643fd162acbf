using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game.Content.Levels;

/// <summary>
/// The level scenes "L_0" … "L_9": a root carrying the <see cref="LevelScene"/> with the level's
/// design values, and one child per spawner placed at its anchor.
/// </summary>
public static class LevelScenes
{
    /// <summary>The scene name of level scene <paramref name="number"/>.</summary>
    public static string Name(int number) => "L_{0}".f(number);

    /// <summary>Registers the builders of every level scene.</summary>
    public static void Register()
    {
        for (int i = 0; i < LevelDesigns.Count; i++)
        {
            int number = i;
            SceneLibrary.Register(Name(number), scene => Build(scene, LevelDesigns.Of(number), number));
        }
    }

    /// <summary>Builds the level of <paramref name="design"/> into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene, LevelDesign design, int number)
    {
        var root = new Node("Level " + number, scene);
        var level = root.AddComponent<LevelScene>();
        level.time = design.time;
        level.energy = design.energy;
        level.maxEnergy = design.maxEnergy;
        level.energyMultiper = design.energyMultiper;
        level.energyLoss = design.energyLoss;
        level.scoreRanges = [.. design.scoreRanges];

        for (int i = 0; i < design.spawners.Length; i++)
        {
            var d = design.spawners[i];
            var node = new Node("Spawner " + i, root.transform);
            node.transform.localPosition = new Vector3(d.anchor, 0f);
            var spawner = node.AddComponent<Spawner>();
            spawner.templates = [.. LevelPieces.Of(d.kit)];
            spawner.anchor = node.transform;
            spawner.force = d.force;
            spawner.torque = d.torque;
            spawner.randomRotation = d.randomRotation;
            spawner.cooldown = d.cooldown;
            spawner.offset = d.offset;
            spawner.lifeTime = d.lifeTime;
            spawner.maxCount = d.maxCount;
            spawner.onlyFirstTime = d.onlyFirstTime;
            level.spawners.Add(spawner);
        }
    }
}

namespace Tessera.Engine.Core;

/// <summary>
/// Marks engine assets (textures, sprites, clips, fonts): cloning a node shares them between the
/// copies instead of copying them.
/// </summary>
public interface IEngineAsset
{
}

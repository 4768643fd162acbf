namespace Tessera.Game;

/// <summary>The spawner of a level's pieces: <see cref="Spawner{T}"/> over <see cref="Polygon"/>.</summary>
public class Spawner : Spawner<Polygon>
{
}

namespace Tessera.Engine.Animation;

/// <summary>A named bool or trigger value of an animator.</summary>
[Serializable]
internal sealed class AnimatorParameter(string name)
{
    public string name { get; } = name;

    public bool value;
}

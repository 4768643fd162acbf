using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests.Animation;

/// <summary>A host with one scene and a node carrying an animator; frames of 1/64 s keep clip times exact in binary.</summary>
internal sealed class AnimatedNode
{
    public const float Frame = 1f / 64f;

    public AnimatedNode()
    {
        scene = host.SceneManager.CreateScene("test");
        node = new Node("animated", scene);
        animator = node.AddComponent<Animator>();
    }

    public EngineHost host { get; } = new();

    public Scene scene { get; }

    public Node node { get; }

    public Animator animator { get; }

    public void Frames(int count) => host.StepFrames(count, Frame);
}

using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>
/// Keys, pointer and typed text as the host fed them. Events queued between frames are applied at
/// the frame's input step: a key pressed in that time reads as down for exactly that one frame, even
/// if it was released again before the frame ran.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> downThisFrame = [];
    private readonly HashSet<Key> upThisFrame = [];
    private readonly bool[] buttonsHeld = new bool[3];
    private readonly bool[] buttonsDown = new bool[3];
    private readonly bool[] buttonsUp = new bool[3];
    private readonly List<(Key key, bool down)> queuedKeys = [];
    private readonly List<PointerEvent> queuedPointer = [];
    private readonly List<PointerEvent> framePointer = [];
    private readonly System.Text.StringBuilder queuedText = new();

    /// <summary>The pointer position in viewport pixels, origin bottom-left.</summary>
    public Vector2 mousePosition { get; private set; }

    /// <summary>Text typed since the last frame.</summary>
    public string inputString { get; private set; } = string.Empty;

    /// <summary>The pointer events of this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> pointerEvents => framePointer;

    public bool anyKeyDown => downThisFrame.Count > 0 || buttonsDown[0] || buttonsDown[1] || buttonsDown[2];

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);

    public bool GetKeyUp(Key key) => upThisFrame.Contains(key);

    public bool GetMouseButton(int button) => (uint)button < 3 && buttonsHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && buttonsDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && buttonsUp[button];

    /// <summary>Host side: a key went down or up.</summary>
    public void QueueKey(Key key, bool down) => queuedKeys.Add((key, down));

    /// <summary>Host side: the pointer moved to <paramref name="position"/>.</summary>
    public void QueuePointerMove(Vector2 position) => queuedPointer.Add(new PointerEvent(PointerEventKind.Move, position, 0));

    /// <summary>Host side: a pointer button went down or up at <paramref name="position"/>.</summary>
    public void QueuePointerButton(int button, bool down, Vector2 position) =>
        queuedPointer.Add(new PointerEvent(down ? PointerEventKind.Down : PointerEventKind.Up, position, button));

    /// <summary>Host side: text typed.</summary>
    public void QueueText(char character) => queuedText.Append(character);

    /// <summary>Applies what was queued since the last frame.</summary>
    internal void BeginFrame()
    {
        downThisFrame.Clear();
        upThisFrame.Clear();
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        framePointer.Clear();
        foreach (var (key, down) in queuedKeys)
        {
            if (down)
            {
                if (held.Add(key))
                {
                    downThisFrame.Add(key);
                }
            }
            else if (held.Remove(key))
            {
                upThisFrame.Add(key);
            }
        }

        queuedKeys.Clear();
        foreach (var e in queuedPointer)
        {
            mousePosition = e.position;
            framePointer.Add(e);
            if ((uint)e.button >= 3 || e.kind == PointerEventKind.Move)
            {
                continue;
            }

            if (e.kind == PointerEventKind.Down && !buttonsHeld[e.button])
            {
                buttonsHeld[e.button] = true;
                buttonsDown[e.button] = true;
            }
            else if (e.kind == PointerEventKind.Up && buttonsHeld[e.button])
            {
                buttonsHeld[e.button] = false;
                buttonsUp[e.button] = true;
            }
        }

        queuedPointer.Clear();
        inputString = queuedText.Length == 0 ? string.Empty : queuedText.ToString();
        queuedText.Clear();
    }
}

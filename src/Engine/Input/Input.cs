namespace Engine;

/// <summary>The phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen in the current frame. Positions are in pixels, origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase, int TapCount = 1)
{
    public Vector2 RawPosition => Position;
}

/// <summary>
/// Touch and pointer input of the current frame. The host (the window, or a test) feeds raw finger positions each
/// frame with <see cref="SetFingers"/>; the input layer derives the phases and deltas from frame to frame.
/// </summary>
public static class Input
{
    static readonly List<Touch> Current = [];
    static readonly Dictionary<int, Vector2> Previous = [];
    static Vector2 mousePosition;
    static readonly bool[] MouseDown = new bool[3];
    static readonly bool[] MousePressed = new bool[3];
    static readonly bool[] MouseReleased = new bool[3];
    static readonly HashSet<int> KeysHeld = [];
    static readonly HashSet<int> KeysPressed = [];

    static Input() => ProcessState.Register(typeof(Input), Reset);

    public static int TouchCount => Current.Count;

    public static IReadOnlyList<Touch> Touches => Current;

    public static bool TouchSupported => true;

    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The pointer's position in pixels (origin bottom left).</summary>
    public static Vector3 MousePosition => new(mousePosition.x, mousePosition.y, 0f);

    /// <summary>The wheel's movement this frame (y: away from the user is positive).</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    public static Touch GetTouch(int index) => Current[index];

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && MouseDown[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && MousePressed[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && MouseReleased[button];

    public static bool GetKey(int key) => KeysHeld.Contains(key);

    public static bool GetKeyDown(int key) => KeysPressed.Contains(key);

    /// <summary>
    /// Feeds this frame's fingers: each finger id with its position (pixels, origin bottom left). A finger absent
    /// this frame that was present last frame ends; a new id begins. Call once per frame before the frame steps.
    /// </summary>
    public static void SetFingers(IReadOnlyList<(int Id, Vector2 Position)> fingers, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(fingers);
        Current.Clear();
        var seen = new HashSet<int>();
        foreach (var (id, pos) in fingers)
        {
            seen.Add(id);
            if (Previous.TryGetValue(id, out var prev))
            {
                var delta = pos - prev;
                Current.Add(new Touch(id, pos, delta, deltaTime, delta.SqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary));
            }
            else
            {
                Current.Add(new Touch(id, pos, Vector2.Zero, deltaTime, TouchPhase.Began));
            }
        }

        foreach (var (id, prev) in Previous)
        {
            if (!seen.Contains(id))
            {
                Current.Add(new Touch(id, prev, Vector2.Zero, deltaTime, TouchPhase.Ended));
            }
        }

        Previous.Clear();
        foreach (var (id, pos) in fingers) Previous[id] = pos;
    }

    /// <summary>Feeds this frame's pointer: position, buttons held and wheel movement.</summary>
    public static void SetPointer(Vector2 position, bool left, bool right, bool middle, Vector2 scroll)
    {
        mousePosition = position;
        Span<bool> now = [left, right, middle];
        for (int i = 0; i < 3; i++)
        {
            MousePressed[i] = now[i] && !MouseDown[i];
            MouseReleased[i] = !now[i] && MouseDown[i];
            MouseDown[i] = now[i];
        }

        MouseScrollDelta = scroll;
    }

    /// <summary>Feeds this frame's keys held (host key codes).</summary>
    public static void SetKeys(IEnumerable<int> held)
    {
        ArgumentNullException.ThrowIfNull(held);
        KeysPressed.Clear();
        var now = held.ToHashSet();
        foreach (var k in now)
        {
            if (!KeysHeld.Contains(k)) KeysPressed.Add(k);
        }

        KeysHeld.Clear();
        KeysHeld.UnionWith(now);
    }

    /// <summary>Forgets all input state.</summary>
    public static void Reset()
    {
        Current.Clear();
        Previous.Clear();
        Array.Clear(MouseDown);
        Array.Clear(MousePressed);
        Array.Clear(MouseReleased);
        MouseScrollDelta = Vector2.Zero;
        mousePosition = Vector2.Zero;
        KeysHeld.Clear();
        KeysPressed.Clear();
        MultiTouchEnabled = true;
    }
}

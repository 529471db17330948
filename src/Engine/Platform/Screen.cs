namespace Engine;

/// <summary>The screen the game draws on: its size in pixels, its safe area and its pixel density.</summary>
public static class Screen
{
    static Rect? safeArea;

    static Screen() => ProcessState.RegisterInitialValues(typeof(Screen));

    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    public static float Dpi { get; set; } = 96f;

    /// <summary>The part of the screen not covered by notches or rounded corners; the whole screen unless set.</summary>
    public static Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    /// <summary>Raised after the size changed (the window was resized).</summary>
    public static event Action? Resized;

    /// <summary>Sets the screen size; the window does so when it is resized, tests to fix a size.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}

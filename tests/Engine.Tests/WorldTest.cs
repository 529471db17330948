namespace Engine.Tests;

/// <summary>Starts every test on a fresh world with a 0.1 s fixed step.</summary>
public abstract class WorldTest() : ProcessTest(0.1);

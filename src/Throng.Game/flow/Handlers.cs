using System.Numerics;

/// <summary>A notice without arguments.</summary>
public delegate void SimpleHandler();

/// <summary>A notice with a whole number.</summary>
public delegate void IntHandler(int value);

/// <summary>A notice with a flag.</summary>
public delegate void BoolHandler(bool value);

/// <summary>The new coin count of a wallet.</summary>
public delegate void CoinsChangedHandler(int coinsCount);

/// <summary>A phase of the level began (see <see cref="LevelController"/>).</summary>
public delegate void LevelHandler();

/// <summary>An input notice with a vector (screen positions and drags in pixels).</summary>
public delegate void InputHandler(Vector3 value);

/// <summary>The game was paused or resumed.</summary>
public delegate void PauseHandler();

/// <summary>A scripted move ended.</summary>
public delegate void MoveHandler();

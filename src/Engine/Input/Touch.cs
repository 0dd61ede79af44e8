using System.Numerics;

namespace Engine.InputSystem;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One pointer in screen pixels (origin bottom-left, y up). The mouse is pointer 0.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

using System.Numerics;

namespace Platform.Input;

/// <summary>What a pointer handler is told: where the pointer is, which button, and how far it moved.</summary>
public readonly record struct PointerEvent(Vector2 Position, PointerButton Button, Vector2 Delta, Vector2 PressPosition);

/*
 * Carries one finger's state for a moment as a plain value: the constructor fills every field and
 * the properties read or replace them one by one. Being a struct, it is copied on assignment, so a
 * change to a copy does not reach the touch it came from.
 */
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Core;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// The platform's record of one finger. Its private fields keep the names that tools which build touches by
/// hand address them by.
/// </summary>
public struct Touch
{
#pragma warning disable IDE0044, IDE1006 // field names are part of the record's contract
    private int m_FingerId;
    private Vector2 m_Position;
    /// <summary>
    /// Starts equal to the position; setting the position later leaves it alone, so the two can
    /// differ.
    /// </summary>
    private Vector2 m_RawPosition;
    private Vector2 m_PositionDelta;
    private float m_TimeDelta;
    private int m_TapCount;
    private TouchPhase m_Phase;
    private float m_Pressure;
#pragma warning restore IDE0044, IDE1006

    /// <summary>
    /// Takes no pressure and sets it to 1, whereas a default Touch has 0.
    /// </summary>
    public Touch(int fingerId, Vector2 position, Vector2 delta, float timeDelta, int tapCount, TouchPhase phase)
    {
        m_FingerId = fingerId;
        m_Position = position;
        m_RawPosition = position;
        m_PositionDelta = delta;
        m_TimeDelta = timeDelta;
        m_TapCount = tapCount;
        m_Phase = phase;
        m_Pressure = 1f;
    }

    public int fingerId { readonly get => m_FingerId; set => m_FingerId = value; }
    public Vector2 position { readonly get => m_Position; set => m_Position = value; }
    public Vector2 rawPosition { readonly get => m_RawPosition; set => m_RawPosition = value; }
    public Vector2 deltaPosition { readonly get => m_PositionDelta; set => m_PositionDelta = value; }
    public float deltaTime { readonly get => m_TimeDelta; set => m_TimeDelta = value; }
    public int tapCount { readonly get => m_TapCount; set => m_TapCount = value; }
    public TouchPhase phase { readonly get => m_Phase; set => m_Phase = value; }
    /// <summary>
    /// Has no setter, so through the public members the pressure stays as constructed.
    /// </summary>
    public readonly float pressure => m_Pressure;
}

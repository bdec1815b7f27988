using System.Reflection;
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Gameplay;

/// <summary>
/// Builds a touch record field by field, through the record's own private fields, so that a simulated touch is
/// exactly like one the platform delivers.
/// </summary>
public class TouchCreator
{
    private static readonly BindingFlags flag;
    private static readonly Dictionary<string, FieldInfo> fields;

    private Touch touch;

    static TouchCreator()
    {
        flag = (BindingFlags)36; // Instance | NonPublic
        fields = new Dictionary<string, FieldInfo>();
        foreach (var field in typeof(Touch).GetFields(flag))
        {
            fields.Add(field.Name, field);
            Log.Info("name: " + field.Name);
        }
    }

    public TouchCreator()
    {
        touch = default;
    }

    public int fingerId
    {
        get => touch.fingerId;
        set => Write("m_FingerId", value);
    }

    public Vector2 position
    {
        get => touch.position;
        set => Write("m_Position", value);
    }

    public Vector2 rawPosition
    {
        get => touch.rawPosition;
        set => Write("m_RawPosition", value);
    }

    public Vector2 deltaPosition
    {
        get => touch.deltaPosition;
        set => Write("m_PositionDelta", value);
    }

    public float deltaTime
    {
        get => touch.deltaTime;
        set => Write("m_TimeDelta", value);
    }

    public int tapCount
    {
        get => touch.tapCount;
        set => Write("m_TapCount", value);
    }

    public TouchPhase phase
    {
        get => touch.phase;
        set => Write("m_Phase", value);
    }

    /// <summary>A copy of the record; later writes to this builder do not reach it.</summary>
    public Touch Create() => touch;

    private void Write(string fieldName, object value)
    {
        var field = fields[fieldName]; // a missing name throws KeyNotFoundException
        // The record is a struct: SetValue on it directly would change a temporary box, so write a boxed copy and take it back.
        object boxed = touch;
        field.SetValue(boxed, value);
        touch = (Touch)boxed;
    }
}

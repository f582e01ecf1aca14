/*
 * Carries a reading as a vector plus a dimension, so floats and vectors travel through one type.
 * The factory methods fix the dimension, equality compares it together with the vector, and Read
 * converts back to the caller's type after checking that the two match.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Norvane.Engine.Input;

/// <summary>A control or action value: a float (dimension 1) or a two-component vector (dimension 2); dimension 0 is no value.</summary>
internal readonly struct InputValue : IEquatable<InputValue>
{
    public InputValue(Vector2 vector, int dimension)
    {
        // Y is cleared for a float, so leftover data there cannot make two equal floats compare as
        // different.
        Vector = dimension == 1 ? new Vector2(vector.X, 0f) : vector;
        Dimension = dimension;
    }

    public Vector2 Vector { get; }

    public int Dimension { get; }

    /// <summary>
    /// Unsigned, so -0.8 passes a press point of 0.5 just as 0.8 does.
    /// </summary>
    public float Magnitude => Dimension == 1 ? MathF.Abs(Vector.X) : Vector.Length();

    public static InputValue Float(float value) => new(new Vector2(value, 0f), 1);

    public static InputValue Vector2D(Vector2 value) => new(value, 2);

    public static InputValue Zero(int dimension) => new(Vector2.Zero, dimension);

    /// <summary>Reads the value as float, vector or button; a vector read as float (or the reverse) is an error, as the types do not match.</summary>
    public T Read<T>(float pressPoint)
        where T : struct
    {
        if (typeof(T) == typeof(bool))
        {
            // The dimension test keeps "no value" unpressed even with a press point of 0.
            var pressed = Magnitude >= pressPoint && Dimension != 0;
            // T is known to be bool here, so reinterpreting the local is valid and avoids boxing;
            // the float and vector branches do the same.
            return Unsafe.As<bool, T>(ref pressed);
        }
        if (typeof(T) == typeof(float))
        {
            if (Dimension == 2)
            {
                throw new InvalidOperationException("Cannot read a value of type Single from a control of type Vector2.");
            }
            var x = Vector.X;
            return Unsafe.As<float, T>(ref x);
        }
        if (typeof(T) == typeof(Vector2))
        {
            if (Dimension == 1)
            {
                throw new InvalidOperationException("Cannot read a value of type Vector2 from a control of type Single.");
            }
            var v = Vector;
            return Unsafe.As<Vector2, T>(ref v);
        }
        throw new InvalidOperationException($"Cannot read a value of type {typeof(T).Name}: input values are Single, Vector2 or Boolean.");
    }

    /// <summary>
    /// Exact, without tolerance; a float zero and a vector zero differ by their dimension.
    /// </summary>
    public bool Equals(InputValue other) => Dimension == other.Dimension && Vector == other.Vector;

    public override bool Equals(object? obj) => obj is InputValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Vector, Dimension);

    public static bool operator ==(InputValue a, InputValue b) => a.Equals(b);

    public static bool operator !=(InputValue a, InputValue b) => !a.Equals(b);
}

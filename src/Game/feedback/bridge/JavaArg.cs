namespace Ostrel.Native;

public enum JavaArgKind { Int, Long, String, LongArray, IntArray, Object }

/// <summary>One typed argument of a bridge call, so that an int and a long reach different Java overloads.</summary>
public readonly struct JavaArg
{
    JavaArg(JavaArgKind kind, long number, object reference)
    {
        Kind = kind;
        Number = number;
        Reference = reference;
    }

    public JavaArgKind Kind { get; }
    /// <summary>The value of an Int or Long argument.</summary>
    public long Number { get; }
    /// <summary>The string, array or bridge object of the other kinds.</summary>
    public object Reference { get; }

    public static implicit operator JavaArg(int value) => new(JavaArgKind.Int, value, null);
    public static implicit operator JavaArg(long value) => new(JavaArgKind.Long, value, null);
    public static implicit operator JavaArg(string value) => new(JavaArgKind.String, 0, value);
    public static implicit operator JavaArg(long[] value) => new(JavaArgKind.LongArray, 0, value);
    public static implicit operator JavaArg(int[] value) => new(JavaArgKind.IntArray, 0, value);
    public static implicit operator JavaArg(BridgeObject value) => new(JavaArgKind.Object, 0, value);

    /// <summary>The Java type of the kind, for messages.</summary>
    public string Signature => Kind switch
    {
        JavaArgKind.Int => "int",
        JavaArgKind.Long => "long",
        JavaArgKind.String => "String",
        JavaArgKind.LongArray => "long[]",
        JavaArgKind.IntArray => "int[]",
        _ => "Object",
    };
}

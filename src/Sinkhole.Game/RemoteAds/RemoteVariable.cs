using System.Reflection;
using Sinkhole.Engine;

namespace Sinkhole.Game.RemoteAds;

/// <summary>How a remote value is typed, named by the one-letter prefix of its key.</summary>
public enum RemoteKind
{
    /// <summary>"I_": 32-bit integer.</summary>
    Integer,
    /// <summary>"F_": double at the service, kept as a 32-bit float in the A/B values.</summary>
    Float,
    /// <summary>"B_": boolean.</summary>
    Boolean,
    /// <summary>"S_": text.</summary>
    Text,
}

/// <summary>
/// One row of the remote-variable table (<see cref="DVR"/>): key, kind, built-in default and the
/// <see cref="ABTest"/> field it fills on a fetch (none for keys the A/B values do not fetch).
/// </summary>
public abstract class RemoteVariable
{
    readonly FieldInfo? _field;

    private protected RemoteVariable(string key, RemoteKind kind, string? field, Type fieldType)
    {
        Key = key;
        Kind = kind;
        if (PrefixOf(kind) != key[..Math.Min(2, key.Length)])
            throw new ArgumentException($"remote variable '{key}' is declared as {kind}, which takes the prefix {PrefixOf(kind)}");
        if (field == null) return;
        _field = typeof(ABTest).GetField(field, BindingFlags.Public | BindingFlags.Instance);
        if (_field == null || _field.FieldType != fieldType)
            throw new ArgumentException($"remote variable '{key}' fills ABTest.{field}, which must be a public {fieldType.Name} field");
    }

    /// <summary>The key text at the remote configuration service.</summary>
    public string Key { get; }

    /// <summary>The type the key's prefix names.</summary>
    public RemoteKind Kind { get; }

    /// <summary>Name of the <see cref="ABTest"/> field a fetch fills; null when the A/B values do not fetch this key.</summary>
    public string? Field => _field?.Name;

    /// <summary>The built-in default, as the service returns it (double for "F_" keys).</summary>
    public abstract object DefaultValue { get; }

    /// <summary>One typed get on the remote configuration service with the default.</summary>
    public abstract object ReadValue();

    /// <summary>The value as <see cref="ABTest"/> keeps it ("F_" narrowed to float).</summary>
    protected virtual object Kept(object value) => value;

    /// <summary>Reads the service once into the field (keys without a field are left alone).</summary>
    internal void Fetch(ABTest ab) => _field?.SetValue(ab, Kept(ReadValue()));

    /// <summary>Puts the built-in default into the field.</summary>
    internal void PutDefault(ABTest ab) => _field?.SetValue(ab, Kept(DefaultValue));

    /// <summary>The field's value on <paramref name="ab"/> (null when the key has no field).</summary>
    public object? FieldValue(ABTest ab) => _field?.GetValue(ab);

    static string PrefixOf(RemoteKind kind) => kind switch
    {
        RemoteKind.Integer => "I_",
        RemoteKind.Float => "F_",
        RemoteKind.Boolean => "B_",
        _ => "S_",
    };

    private protected static IRemoteConfigService Remote
        => GameLoop.Current?.Services.Find<IRemoteConfigService>() ?? NoRemoteConfig.Instance;

    /// <inheritdoc />
    public override string ToString() => Key;
}

/// <summary>An "I_" variable.</summary>
public sealed class RemoteInt : RemoteVariable
{
    internal RemoteInt(string key, int fallback, string? field) : base(key, RemoteKind.Integer, field, typeof(int)) => Default = fallback;
    public int Default { get; }
    public int Value => Remote.GetInt(Key, Default);
    public override object DefaultValue => Default;
    public override object ReadValue() => Value;
    public static implicit operator int(RemoteInt v) => v.Value;
}

/// <summary>An "F_" variable: a double at the service, a float once fetched.</summary>
public sealed class RemoteFloat : RemoteVariable
{
    internal RemoteFloat(string key, double fallback, string? field) : base(key, RemoteKind.Float, field, typeof(float)) => Default = fallback;
    public double Default { get; }
    public double Value => Remote.GetDouble(Key, Default);
    public override object DefaultValue => Default;
    public override object ReadValue() => Value;
    protected override object Kept(object value) => (float)(double)value;
    public static implicit operator double(RemoteFloat v) => v.Value;
}

/// <summary>A "B_" variable.</summary>
public sealed class RemoteBool : RemoteVariable
{
    internal RemoteBool(string key, bool fallback, string? field) : base(key, RemoteKind.Boolean, field, typeof(bool)) => Default = fallback;
    public bool Default { get; }
    public bool Value => Remote.GetBool(Key, Default);
    public override object DefaultValue => Default;
    public override object ReadValue() => Value;
    public static implicit operator bool(RemoteBool v) => v.Value;
}

/// <summary>An "S_" variable.</summary>
public sealed class RemoteText : RemoteVariable
{
    internal RemoteText(string key, string fallback, string? field) : base(key, RemoteKind.Text, field, typeof(string)) => Default = fallback;
    public string Default { get; }
    public string Value => Remote.GetString(Key, Default);
    public override object DefaultValue => Default;
    public override object ReadValue() => Value;
    public static implicit operator string(RemoteText v) => v.Value;
}

using System.Diagnostics;

namespace Strata.Services.Internal;

/// <summary>
/// A key or identifier that must not show up in logs, panels or a debugger's watch window.
/// Only <see cref="Reveal"/> gives the value back; everything else sees the masked form.
/// </summary>
[DebuggerDisplay("{ToString(),nq}")]
internal readonly struct Secret
{
    [DebuggerBrowsable(DebuggerBrowsableState.Never)]
    private readonly string? value;

    public Secret(string? value) => this.value = value;

    public bool IsEmpty => string.IsNullOrWhiteSpace(value);

    public string Reveal() => value ?? "";

    public override string ToString() => Mask(value);

    /// <summary>
    /// Masks a secret: nothing of a short one is shown, only the last four characters of a longer one.
    /// </summary>
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "(none)";
        if (value.Length <= 8) return "••••••••";
        return "••••••••" + value[^4..];
    }
}

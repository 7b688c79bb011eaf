/*
 * Checks raw request fields one at a time: each method returns the accepted text or throws an
 * invalid-input exception. Callers must go on with the returned value, since e-mail addresses,
 * names and URLs may come back trimmed, lower-cased or normalised. Passwords, ids and free text
 * come back unchanged, except that a missing optional text becomes empty. The methods share no
 * state and can be called in any order.
 */
using System.Text.RegularExpressions;
using Stumpora.Server.Backend.Http;

namespace Stumpora.Server.Backend.Security;

/// <summary>The shapes accepted for names, e-mail addresses, passwords and ids; each failure names its field.</summary>
public static partial class InputRules
{
    /// <summary>
    /// These limits are inclusive and count UTF-16 units, as string.Length does, so a character
    /// outside the basic plane counts as two.
    /// </summary>
    public const int MaxEmail = 254;
    public const int MinPassword = 6;
    public const int MaxPassword = 100;
    public const int MinUsername = 3;
    public const int MaxUsername = 20;
    public const int MinDisplayName = 3;
    public const int MaxDisplayName = 25;
    public const int MaxId = 100;
    public const int MaxUrl = 500;

    public static string Email(string? value)
    {
        // Trimming and lower-casing come before the checks, so spellings that differ only in case
        // or outer spaces yield one address. Null turns into empty text and is refused by the
        // length test.
        var email = (value ?? "").Trim().ToLowerInvariant();
        if (email.Length == 0 || email.Length > MaxEmail || email.Any(c => char.IsControl(c) || char.IsSurrogate(c)) || !EmailShape().IsMatch(email))
        {
            throw BackendException.Invalid("Invalid input parameters", "Email: Invalid email address");
        }
        return email;
    }

    /// <summary>
    /// Nothing is trimmed or normalised: spaces count towards the length and remain part of the
    /// password.
    /// </summary>
    public static string Password(string? value)
    {
        if (value is null || value.Length < MinPassword || value.Length > MaxPassword)
        {
            throw BackendException.Invalid("Invalid input parameters", $"Password: Password must be between {MinPassword} and {MaxPassword} characters.");
        }
        return value;
    }

    /// <summary>NFKC; letters, digits and . _ - only (so no spaces, marks of direction or invisible characters).</summary>
    public static string Username(string? value)
    {
        var name = value is null ? null : NameRules.Normalize(value);
        // Length is measured after normalising, because NFKC can lengthen a text: the single "fi"
        // ligature becomes two letters.
        if (name is null || name.Length < MinUsername || name.Length > MaxUsername || !UsernameShape().IsMatch(name))
        {
            throw BackendException.Invalid("Invalid input parameters", $"Username: User name must be {MinUsername} to {MaxUsername} letters, digits or . _ -");
        }
        return name;
    }

    /// <summary>NFKC with plain single spaces; direction overrides, zero-width and other invisible characters are refused.</summary>
    public static string DisplayName(string? value)
    {
        var name = NameRules.Normalize(value ?? "");
        // A null from Normalize means the text was refused, which gets its own message, apart from
        // the one for a wrong length.
        if (name is null)
        {
            throw BackendException.Invalid("Invalid input parameters", "DisplayName: Display name may not hold control, direction or invisible characters.");
        }
        if (name.Length < MinDisplayName || name.Length > MaxDisplayName)
        {
            throw BackendException.Invalid("Invalid input parameters", $"DisplayName: Display name must be {MinDisplayName} to {MaxDisplayName} characters.");
        }
        return name;
    }

    /// <summary>
    /// Text both databases store as it is: no NUL (PostgreSQL refuses it, SQLite would cut at it)
    /// and no half of a surrogate pair (not text at all).
    /// </summary>
    public static string Storable(string field, string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            // The ++i steps over the low half of a valid pair, so the last test sees only low
            // halves without a high one before them. For "a", high, low, "b" the loop visits
            // indexes 0, 1 and 3. A high half at the very end fails the bounds test before
            // anything is read past the text.
            var broken = c == '\0'
                || (char.IsHighSurrogate(c) && (i + 1 >= value.Length || !char.IsLowSurrogate(value[++i])))
                || char.IsLowSurrogate(c);
            if (broken)
            {
                throw BackendException.Invalid("Invalid input parameters", $"{field}: contains a NUL character or broken text.");
            }
        }
        return value;
    }

    /// <summary>
    /// Outer spaces are kept, not trimmed, and surrogates are refused even in valid pairs, so an
    /// emoji outside the basic plane cannot be part of an id.
    /// </summary>
    public static string Id(string field, string? value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Length > MaxId || value.Any(char.IsControl) || value.Any(char.IsSurrogate))
        {
            throw BackendException.Invalid("Invalid input parameters", $"{field}: must be 1 to {MaxId} printable characters.");
        }
        return value;
    }

    /// <summary>Required; empty clears; otherwise an absolute http(s) address with no spaces or control characters.</summary>
    public static string Url(string field, string? value)
    {
        if (value is null)
        {
            throw BackendException.Invalid("Invalid input parameters", $"{field}: required (an empty text clears it).");
        }
        // Trimming first means that a text of only spaces also clears the field.
        var url = value.Trim();
        if (url.Length == 0)
        {
            return url;
        }
        // The scheme is read only after TryCreate has succeeded and set uri. Relative addresses
        // and schemes such as ftp fail here. What is returned is the trimmed input, not the form
        // Uri would rewrite it to.
        if (url.Length > MaxUrl || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || char.IsSurrogate(c)) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw BackendException.Invalid("Invalid input parameters", $"{field}: must be an http or https address of at most {MaxUrl} characters.");
        }
        return url;
    }

    /// <summary>
    /// Line feeds are the only control characters let through, so a tab or a Windows line ending
    /// (CR LF) is refused. Storable then adds the check for broken surrogate pairs.
    /// </summary>
    public static string Text(string field, string? value, int max)
    {
        var text = value ?? "";
        if (text.Length > max || text.Any(c => char.IsControl(c) && c != '\n'))
        {
            throw BackendException.Invalid("Invalid input parameters", $"{field}: at most {max} characters, no control characters.");
        }
        return Storable(field, text);
    }

    /// <summary>As <see cref="Text"/>, but the field must be present.</summary>
    public static string RequiredText(string field, string? value, int max) =>
        Text(field, value ?? throw BackendException.Invalid("Invalid input parameters", $"{field}: required."), max);

    [GeneratedRegex(@"^[^@\s]+@[^@\s.]+(\.[^@\s.]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailShape();

    /// <summary>
    /// Letters and decimal digits of any script match, but combining marks do not. The hyphen
    /// stands last in the set so that it is literal and not a range.
    /// </summary>
    [GeneratedRegex(@"^[\p{L}\p{Nd}._-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex UsernameShape();
}

using System.Globalization;
using System.Net;
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;

namespace Loomfall.Store;

/// <summary>Small helpers kept beside the store: the stored date form, address escaping, mail drafts, directions.</summary>
public static class Utility
{
    /// <summary>"year month day hour minute second", plain decimal numbers, single spaces.</summary>
    public static string DateToText(DateTime date) =>
        PreferenceKeys.AppendFormat("{0} {1} {2} {3} {4} {5}", [date.Year, date.Month, date.Day, date.Hour, date.Minute, date.Second]);

    /// <summary>
    /// Reads the form <see cref="DateToText"/> writes. Text that is not such a date (empty, damaged)
    /// is logged and reads as <see cref="DateTime.MinValue"/>; callers that can repair it use
    /// <see cref="TryTextToDate"/>.
    /// </summary>
    public static DateTime TextToDate(string text)
    {
        if (TryTextToDate(text, out DateTime date))
        {
            return date;
        }

        Log.Error("stored date unreadable: \"" + text + "\"");
        return DateTime.MinValue;
    }

    public static bool TryTextToDate(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        string[] parts = text.Split(' ');
        if (parts.Length != 6)
        {
            return false;
        }

        Span<int> n = stackalloc int[6];
        for (int i = 0; i < 6; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]))
            {
                return false;
            }
        }

        try
        {
            date = new DateTime(n[0], n[1], n[2], n[3], n[4], n[5], DateTimeKind.Local);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    public static bool EqualsIgnoreCase(string? first, string? second) => string.Equals(first, second, StringComparison.OrdinalIgnoreCase);

    /// <summary>Form-style URL escaping (UTF-8, "%XX"), with spaces written as "%20" rather than "+".</summary>
    public static string EscapeUrl(string? url) =>
        string.IsNullOrEmpty(url) ? string.Empty : WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>
    /// The mail-draft address for <see cref="EmailTo(IUrlOpener, string, string, string)"/>, or null when
    /// <paramref name="email"/> is not a plain address (anything that could add headers or change the scheme).
    /// </summary>
    public static string? MailtoAddress(string email, string subject, string body)
    {
        if (!IsPlainAddress(email))
        {
            return null;
        }

        return PreferenceKeys.AppendFormat("mailto:{0}?subject={1}&body={2}", [email, EscapeUrl(subject), EscapeUrl(body)]);
    }

    /// <summary>Opens a mail draft through the opener registered with <paramref name="stage"/>.</summary>
    public static bool EmailTo(Stage stage, string email, string subject, string body)
    {
        ArgumentNullException.ThrowIfNull(stage);
        IUrlOpener? opener = stage.GetService<IUrlOpener>();
        if (opener == null)
        {
            Log.Error("EmailTo: no opener to hand the mail draft to");
            return false;
        }

        return EmailTo(opener, email, subject, body);
    }

    /// <summary>Opens a draft to <paramref name="email"/> with subject and body filled in; false when nothing was opened.</summary>
    public static bool EmailTo(IUrlOpener opener, string email, string subject, string body)
    {
        ArgumentNullException.ThrowIfNull(opener);
        string? url = MailtoAddress(email, subject, body);
        if (url == null)
        {
            Log.Error("EmailTo: not a mail address: \"" + email + "\"");
            return false;
        }

        opener.OpenUrl(url);
        return true;
    }

    /// <summary>Turns a direction given in the space of <paramref name="from"/> into the space of <paramref name="to"/> (rotation only).</summary>
    public static Vector3 TransformDirection(Vector3 vector, Node from, Node to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        Vector3 world = Vector3.Transform(vector, WorldRotation(from));
        return Vector3.Transform(world, Quaternion.Inverse(WorldRotation(to)));
    }

    private static Quaternion WorldRotation(Node node)
    {
        const float deg = MathF.PI / 180f;
        Quaternion q = Quaternion.Identity;
        for (Node? n = node; n != null; n = n.Parent)
        {
            Vector3 e = n.LocalEuler * deg;

            // Same order as the node's matrix: z, then x, then y, then the parent's.
            Quaternion local = Quaternion.Concatenate(
                Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X)),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y));
            q = Quaternion.Concatenate(q, local);
        }

        return Quaternion.Normalize(q);
    }

    private static bool IsPlainAddress(string? email)
    {
        if (string.IsNullOrEmpty(email) || email.Length > 254)
        {
            return false;
        }

        int at = email.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != email.LastIndexOf('@') || at == email.Length - 1)
        {
            return false;
        }

        foreach (char c in email)
        {
            if (c <= ' ' || c >= 0x7f || "?&#%<>\"\\,;:/()[]".Contains(c, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }
}

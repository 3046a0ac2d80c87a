using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A three-part version number read from a text such as "1.2.3"; a missing part is -1.
public sealed class Version
{
    [Designer] int major = -1;
    [Designer] int minor = -1;
    [Designer] int subMinor = -1;

    public Version() { }

    public Version(string? version)
    {
        if (string.IsNullOrEmpty(version)) return;
        var parts = version.Split('.');
        if (parts.Length > 3)
        {
            Log.Error("Not correct version lenght");
            return;
        }
        major = Part(parts[0]);
        if (parts.Length >= 2) minor = Part(parts[1]);
        if (parts.Length == 3) subMinor = Part(parts[2]);
    }

    // A part that is no decimal whole number stays missing.
    static int Part(string text) => int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;

    public int Major => major;
    public int Minor => minor;
    public int SubMinor => subMinor;

    /// A part is missing, or all three are 0.
    public bool IsInvalid => major < 0 || minor < 0 || subMinor < 0 || (major == 0 && minor == 0 && subMinor == 0);

    /// Whether this version comes after the other: the major part decides, then the minor, then the third.
    public bool IsNewerThan(Version? version)
    {
        if (version is null) return IsInvalid;
        if (major != version.major) return major > version.major;
        if (minor != version.minor) return minor > version.minor;
        return subMinor > version.subMinor;
    }

    public bool IsNewerOrEqual(Version? version)
    {
        if (version is null) return IsInvalid;
        if (major == version.major && minor == version.minor && subMinor == version.subMinor) return true;
        return IsNewerThan(version);
    }

    public override string ToString() => major + "." + minor + "." + subMinor;
}

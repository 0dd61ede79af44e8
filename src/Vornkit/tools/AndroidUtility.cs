// The platform's API level. On Android it is the system property behind Build.VERSION.SDK_INT, read through
// the C library; anywhere else there is no such level and the call fails, as it does on a broken device.
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Quillmere.Tools;

public sealed class AndroidUtility
{
    const int PropertyValueMax = 92; // PROP_VALUE_MAX of the Android system properties

    [DllImport("libc", EntryPoint = "__system_property_get")]
    static extern int SystemPropertyGet(byte[] name, byte[] value);

    /// <summary>The Android API level; throws PlatformNotSupportedException off Android, InvalidOperationException when unreadable.</summary>
    public static int GetSDKInt()
    {
        if (!OperatingSystem.IsAndroid())
            throw new PlatformNotSupportedException("GetSDKInt: the API level exists only on Android.");
        var name = Encoding.ASCII.GetBytes("ro.build.version.sdk\0");
        var value = new byte[PropertyValueMax];
        var length = SystemPropertyGet(name, value);
        var text = Encoding.ASCII.GetString(value, 0, Math.Clamp(length, 0, value.Length));
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            throw new InvalidOperationException($"GetSDKInt: could not read the API level (got \"{text}\").");
        return level;
    }
}

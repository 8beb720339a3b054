namespace Slidefire.Engine;

/// <summary>The kind of device a window stands for.</summary>
public enum DeviceKind
{
    Phone = 0,
    TallPhone = 1,
    Tablet = 2,
}

/// <summary>
/// A desktop monitor's real density would make every window a 20-inch tablet, so the host reports
/// the density of the device the window looks like instead: a window squarer than 1.6 : 1 (a 3:4
/// window, say) is a 10.2-inch tablet, anything longer (9:16, 9:19.5, a landscape window) a 6.1-inch
/// phone. The device class then follows from the window as it would on that device: 9:16 is an
/// about-16:9 phone, 9:19.5 a tall phone, 3:4 a tablet. A chosen device keeps its density whatever
/// the window's shape.
/// </summary>
public static class DeviceDensity
{
    public const float PhoneDiagonalInches = 6.1f;
    public const float TabletDiagonalInches = 10.2f;

    /// <summary>Long side over short side below which a window is taken for a tablet.</summary>
    public const double TabletShapeLimit = 1.6;

    /// <summary>The device a window of this size looks like by its shape alone.</summary>
    public static DeviceKind KindOf(int width, int height)
    {
        int longSide = Math.Max(width, height), shortSide = Math.Max(1, Math.Min(width, height));
        if ((double)longSide / shortSide < TabletShapeLimit) return DeviceKind.Tablet;
        double ratio = (double)height / Math.Max(1, width);
        return ratio > 1.7 && ratio < 1.8 ? DeviceKind.Phone : DeviceKind.TallPhone;
    }

    /// <summary>Dots per inch that give the window the diagonal of <paramref name="chosen"/> (or of the device its shape suggests).</summary>
    public static float DpiFor(int width, int height, DeviceKind? chosen = null)
    {
        var kind = chosen ?? KindOf(width, height);
        float inches = kind == DeviceKind.Tablet ? TabletDiagonalInches : PhoneDiagonalInches;
        float diagonal = MathF.Sqrt((float)width * width + (float)height * height);
        return diagonal / inches;
    }

    /// <summary>The window a device opens in when no size is given.</summary>
    public static (int Width, int Height) WindowFor(DeviceKind kind) => kind switch
    {
        DeviceKind.TallPhone => (444, 962),
        DeviceKind.Tablet => (720, 960),
        _ => (540, 960),
    };

    /// <summary>The screen a run without a window imitates for a device.</summary>
    public static (int Width, int Height) ScreenFor(DeviceKind kind) => kind switch
    {
        DeviceKind.TallPhone => (1080, 2340),
        DeviceKind.Tablet => (1536, 2048),
        _ => (1080, 1920),
    };

    /// <summary>Gives the screen the pixel size and density of <paramref name="kind"/>, for a run without a window.</summary>
    public static void ApplyToScreen(DeviceKind kind)
    {
        var (w, h) = ScreenFor(kind);
        ScreenInfo.SetSize(w, h, DpiFor(w, h, kind));
    }

    /// <summary>Reads "phone", "tall-phone" or "tablet".</summary>
    public static bool TryParse(string? text, out DeviceKind kind)
    {
        switch (text)
        {
            case "phone": kind = DeviceKind.Phone; return true;
            case "tall-phone": kind = DeviceKind.TallPhone; return true;
            case "tablet": kind = DeviceKind.Tablet; return true;
            default: kind = DeviceKind.Phone; return false;
        }
    }
}

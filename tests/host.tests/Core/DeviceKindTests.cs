/*
 * Checks that Device reports the kind set in the host options, falls back to Computer when none is
 * set, and counts only Phone as mobile among the kinds tried.
 */
using Host.Testing;

namespace Host.Tests.Core;

public class DeviceKindTests
{
    [Theory]
    [InlineData(null, DeviceKind.Computer, false)]
    [InlineData(DeviceKind.Phone, DeviceKind.Phone, true)]
    [InlineData(DeviceKind.Console, DeviceKind.Console, false)]
    public void The_device_kind_comes_from_the_options_and_the_desktop_is_a_computer(DeviceKind? set, DeviceKind expected, bool mobile)
    {
        // A null case leaves the option at its default.
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, Configure = o => { if (set is { } k) o.DeviceKind = k; } });
        Assert.Equal(expected, Device.Kind);
        Assert.Equal(mobile, Device.IsMobile);
    }
}

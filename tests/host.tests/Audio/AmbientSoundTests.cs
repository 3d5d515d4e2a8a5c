/*
 * Checks that an ambient zone has no source until the manager is activated, then loops at a volume
 * set by the player's distance, and stops on deactivation.
 */
using System.Numerics;
using Host.Audio;
using Host.Testing;

namespace Host.Tests.Audio;

public class AmbientSoundTests
{
    /// <summary>
    /// Full volume up to the radius of 10, then a linear fade over 12: at 16 the share is 1 - 6 /
    /// 12 = 0.5, and beyond 22 it is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(16f, 0.5f)]
    [InlineData(40f, 0f)]
    public void Volume_follows_how_near_the_player_is(float distance, float share)
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Rider");
        player.Transform.Position = new Vector3(distance, 0, 0);
        var am = new GameObject("Ambience").AddComponent<AmbientSoundManager>();
        am.FadeDistance = 12f;
        var zone = new AmbientZone { Clip = AudioClip.Create("brook", 4410, 1, 44100), Center = Vector3.Zero, Radius = 10f, Volume = 0.8f };
        am.Zones.Add(zone);
        am.PlayerObject = player.Transform;
        host.Step();
        Assert.Null(zone.Source);
        am.Activate();
        Assert.True(zone.Source!.IsPlaying && zone.Source.Loop);
        Assert.Equal(0.8f * share, zone.Source.Volume, 3);
        am.Deactivate();
        Assert.False(zone.Source.IsPlaying);
    }
}

/*
 * Checks the reachability answer at three levels. HasRoute is fed invented interface lists,
 * ParseMode is fed setting texts, and the platform's InternetReachable is read with a counting
 * probe in place of the real one. Only the last test touches the network state of the machine it
 * runs on, and it accepts either answer.
 */
using System.Net;
using Engine;
using Engine.Tests.Support;

namespace Engine.Tests.Platform;

/// <summary>Whether the machine has a way out, from its interfaces, and the forced answers that override it.</summary>
public class ReachabilityTests
{
    /// <summary>
    /// Leaving out the gateways gives an empty array, which is the "cable to nowhere" case.
    /// </summary>
    private static InterfaceRoute Nic(bool up, bool loopback, params string[] gateways) =>
        new(up, loopback, gateways.Select(IPAddress.Parse).ToArray());

    public static TheoryData<string, InterfaceRoute[], bool> Machines => new()
    {
        { "no interfaces at all", [], false },
        { "only loopback, even with a gateway", [Nic(true, true, "127.0.0.1")], false },
        { "an interface up with a default gateway", [Nic(true, false, "192.168.1.1")], true },
        { "an IPv6-only gateway", [Nic(true, false, "fe80::1")], true },
        { "a gateway on an interface that is down (flight mode)", [Nic(false, false, "192.168.1.1")], false },
        { "up but no gateway (a cable to nowhere)", [Nic(true, false)], false },
        { "an unspecified gateway is no route", [Nic(true, false, "0.0.0.0", "::")], false },
        { "one good interface among dead ones", [Nic(false, false, "10.0.0.1"), Nic(true, true), Nic(true, false, "10.0.0.1")], true },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void A_route_needs_an_interface_that_is_up_not_loopback_and_has_a_gateway(string machine, InterfaceRoute[] nics, bool expected)
    {
        // Comparing inside Assert.True leaves room for the message, so a failing row names its
        // machine.
        Assert.True(expected == NetworkReachability.HasRoute(nics), machine);
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, so " OFF " reads as Off. Null, empty and unknown
    /// texts fall back to Auto instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("auto", ReachabilityMode.Auto)]
    [InlineData("on", ReachabilityMode.On)]
    [InlineData(" OFF ", ReachabilityMode.Off)]
    [InlineData("true", ReachabilityMode.On)]
    [InlineData("false", ReachabilityMode.Off)]
    [InlineData("maybe", ReachabilityMode.Auto)]
    [InlineData("", ReachabilityMode.Auto)]
    [InlineData(null, ReachabilityMode.Auto)]
    public void Setting_texts_read_as_modes_and_anything_unknown_is_auto(string? text, ReachabilityMode mode) =>
        Assert.Equal(mode, NetworkReachability.ParseMode(text));

    /// <summary>
    /// In the forced rows the probe says the opposite of the expected answer: On with a probe
    /// saying false must still give true, with 0 calls. In Auto, one read of the property makes one
    /// call.
    /// </summary>
    [Theory]
    [InlineData(ReachabilityMode.Auto, true, true, 1)]
    [InlineData(ReachabilityMode.Auto, false, false, 1)]
    [InlineData(ReachabilityMode.On, false, true, 0)]
    [InlineData(ReachabilityMode.Off, true, false, 0)]
    public void A_forced_mode_answers_without_asking_the_probe(ReachabilityMode mode, bool probeSays, bool reachable, int probeCalls)
    {
        using var e = new TestEngine();
        var calls = 0;
        e.Runtime.Platform.ReachabilityProbe = () => { calls++; return probeSays; };
        e.Runtime.Platform.Reachability = mode;
        Assert.Equal(reachable, e.Runtime.Platform.InternetReachable);
        Assert.Equal(probeCalls, calls);
    }

    [Fact]
    public void The_machine_probe_answers_without_throwing()
    {
        // Whatever this machine's network, the real probe reads it and gives an answer.
        _ = NetworkReachability.MachineHasRoute();
    }
}

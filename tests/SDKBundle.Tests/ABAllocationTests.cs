/*
 * Checks how a device is placed in an experiment group: hashing its id to a bucket, comparing that
 * with the user ratio, drawing a group by weight and condition, and laying the group's parameters
 * over the defaults. Most allocation tests build a JSON document with Doc and pass it through
 * Allocate, which parses it and asks the shared ABManager for a decision. The device id is fixed
 * to "abc", so each expected bucket is a known number.
 */
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class ABAllocationTests : BundleTestBase
{
    private static ABManager Ab => ABManager.Instance;

    public ABAllocationTests() => ABManager.PlatformDeviceId = static () => "abc";

    public override void Dispose()
    {
        // PlatformDeviceId is static and outlives the test object, so the fixed id is taken away
        // again before the base class cleans up.
        ABManager.PlatformDeviceId = static () => null;
        base.Dispose();
    }

    /// <summary>
    /// By default A holds weight 100 and B 50, so draws 0 to 99 fall to A and 100 to 149 to B.
    /// </summary>
    private static string Doc(int ratio, string groups = "\"A\": {\"ab_weight\": 100, \"params\": {\"x\": 2}}, \"B\": {\"ab_weight\": 50, \"params\": {\"x\": 3, \"y\": \"b\"}}") =>
        "{\"default_config\": {\"ab_user_ratio\": " + ratio + ", \"params\": {\"x\": 1, \"z\": 1.5}}, \"ab_groups\": {" + groups + "}}";

    private ABManager.Decision Allocate(string doc, string? cached = null) => Ab.AllocateGroup(ABManager.ParseConfig(doc), cached);

    [Fact]
    public void Buckets_come_from_the_first_four_bytes_of_the_MD5_digest()
    {
        // The digest of "abc" begins with bytes 90 01 50 98 in hex; read with the lowest byte
        // first they give 2555380112, whose remainder by 100 is 12. Another byte order would move
        // devices to other buckets.
        Assert.Equal(12, ABManager.GetStableBucket("abc", 100));
        Assert.Equal(121, ABManager.GetStableBucket("abc_group", 150));
        Assert.Equal((int)(2555380112u % 1000u), ABManager.GetStableBucket("abc", 1000));
    }

    /// <summary>
    /// Bucket 12 stays out at ratio 12 and enters at 13, as the comparison is strict. The draw of
    /// 121 out of 150 then lands in B, whose x of 3 replaces the default 1, while z, which B lacks,
    /// stays 1.5.
    /// </summary>
    [Theory]
    [InlineData(12, "default")]
    [InlineData(13, "B")]
    [InlineData(100, "B")]
    [InlineData(0, "default")]
    [InlineData(-5, "default")]
    public void The_device_takes_part_when_its_bucket_is_below_the_ratio(int ratio, string group)
    {
        var d = Allocate(Doc(ratio));
        Assert.Equal(group, d.Group);
        Assert.Equal(group == "B" ? 3L : 1L, d.Params["x"]);
        Assert.Equal(1.5, d.Params["z"]);
        Assert.Equal(ratio == 0, Logs.Contains("[AB] 新用户不进入AB (ratio=0)"));
    }

    [Theory]
    [InlineData("\"A\": {\"ab_weight\": 0, \"params\": {}}, \"B\": {\"ab_weight\": 0, \"params\": {}}", "default")]
    [InlineData("\"A\": {\"params\": {}}, \"B\": {\"ab_weight\": 50, \"params\": {}}", "B")]
    [InlineData("\"A\": {\"ab_weight\": -7, \"params\": {}}, \"B\": {\"ab_weight\": 10, \"params\": {}}", "B")]
    [InlineData("\"old\": {\"ab_weight\": 10, \"condition\": {\"first_app_version\": {\"max\": \"0.9\"}}, \"params\": {}}", "default")]
    public void Weights_and_conditions_pick_the_group(string groups, string expected)
    {
        SDKBundle.FirstAppVersion = "1.0.0";
        Assert.Equal(expected, Allocate(Doc(100, groups)).Group);
    }

    [Fact]
    public void A_negative_weight_counts_as_0_with_a_warning_and_a_group_without_params_has_none()
    {
        var d = Allocate(Doc(100, "\"A\": {\"ab_weight\": -7}, \"B\": {\"ab_weight\": 10}"));
        Assert.Equal("B", d.Group);
        // With no params of its own, B still names the decision, and x comes from the defaults.
        Assert.Equal(1L, d.Params["x"]);
        Assert.True(Logs.Contains("ab_weight 为负数"));
    }

    [Fact]
    public void A_stored_group_is_kept_while_it_exists_and_passes_even_at_ratio_0_and_dropped_otherwise()
    {
        // Ratio 0 shuts out new devices, but a stored group skips that check. When A is gone, the
        // answer is default even at ratio 100, which admits every bucket from 0 to 99.
        Assert.Equal("A", Allocate(Doc(0), "A").Group);
        Assert.True(Logs.Contains("[AB] 保持原分组: A（condition 复校通过），更新参数"));
        Assert.Equal("default", Allocate(Doc(100, "\"C\": {\"params\": {}}"), "A").Group);
        Assert.True(Logs.Contains("[AB] 原分组 A 已不存在或 condition 不再满足，切回default"));
    }

    /// <summary>
    /// Parts compare as numbers: 1.9 is below 1.10, though as text it would sort above. A null
    /// bound is open, and 1.2.beta counts as equal to 1.2.
    /// </summary>
    [Theory]
    [InlineData("1.9", "1.10", null, false)]
    [InlineData("1.9", null, "1.10", true)]
    [InlineData("", "5.0", "6.0", true)]
    [InlineData("1.2.beta", "1.2", "1.2", true)]
    public void First_version_ranges_are_inclusive_and_an_unknown_first_version_passes(string first, string? min, string? max, bool passes)
    {
        SDKBundle.FirstAppVersion = first;
        Assert.Equal(passes, Ab.CheckCondition(new ABManager.ABCondition { first_app_version = new ABManager.VersionRange { min = min, max = max } }));
    }

    /// <summary>
    /// A plain group name is appended to the application version, but one that is itself a version
    /// replaces it; default leaves it unchanged.
    /// </summary>
    [Theory]
    [InlineData("default", "1.4.0")]
    [InlineData("b", "1.4.0b")]
    [InlineData("2.0.1", "2.0.1")]
    public void The_build_version_follows_the_group(string group, string build)
    {
        SDKBundle.ApplicationVersion = "1.4.0";
        Assert.Equal(build, ABManager.ResolveGABuildVersion(group));
    }

    /// <summary>
    /// Nothing is converted: "50" in quotes and the fraction 1.5 are both refused as ratios.
    /// </summary>
    [Theory]
    [InlineData("{\"default_config\": {\"ab_user_ratio\": \"50\"}}")]
    [InlineData("{\"default_config\": {\"ab_user_ratio\": 1.5}}")]
    [InlineData("{\"default_config\": {\"params\": [1]}}")]
    [InlineData("{\"default_config\": {}, \"ab_groups\": {\"a\": 1}}")]
    [InlineData("[1]")]
    public void A_member_of_the_wrong_kind_makes_the_document_unreadable(string doc) =>
        Assert.Throws<FormatException>(() => ABManager.ParseConfig(doc));

    [Fact]
    public void A_document_without_default_config_cannot_be_allocated() =>
        Assert.Throws<FormatException>(() => Allocate("{\"ab_groups\": {}}"));

    [Fact]
    public void Without_a_platform_identifier_a_stored_one_of_our_own_is_used()
    {
        ABManager.PlatformDeviceId = static () => "00000000-0000-0000-0000-000000000000";
        var first = Ab.DeviceId;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        // A second read must not create a new id, and the store must hold the same one.
        Assert.Equal(first, Ab.DeviceId);
        Assert.Equal(first, Store.GetString(ABManager.CUSTOM_DEVICE_ID_KEY));
    }
}

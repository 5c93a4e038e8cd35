/*
 * Pins the two text encodings of SdkStaticsBean. A record made through its Builder is written by
 * Convert2String under ext_key names, while the static Convert2StaticsString writes loose values
 * under eb_key names. Both give each entry as name, comma, value and a closing #, with the two
 * fixed values first and the free pairs after them. The remaining tests hold the rules for copying
 * a record and for repeating a parameter key.
 */
using Sdk;

namespace Varn.Game.Tests.Sdk;

public sealed class SdkStaticsBeanTests
{
    /// <summary>
    /// With FULL_PREX, "ji_2" in ebk1 comes out as "fji_2", while "x" in ebk2 stays "x". An empty
    /// ebk1 gives no entry, not an empty one. Pairs keep the order they were put in, so z stands
    /// before y.
    /// </summary>
    public static TheoryData<SdkStaticsBean, string> Records() => new()
    {
        { new SdkStaticsBean.Builder().SetEbk1("ji_2").Build(), "ext_key1,ji_2#" },
        { new SdkStaticsBean.Builder(SdkStaticsBean.FULL_PREX).SetEbk1("ji_2").Build(), "ext_key1,fji_2#" },
        { new SdkStaticsBean.Builder(SdkStaticsBean.FULL_PREX).SetEbk2("x").Build(), "ext_key2,x#" },
        { new SdkStaticsBean.Builder().SetEbk1("a").SetEbk2("b").putParam("z", "1").putParam("y", "2").Build(), "ext_key1,a#ext_key2,b#z,1#y,2#" },
        { new SdkStaticsBean.Builder().SetEbk1("").Build(), "" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void TheAdEncodingListsTheSetValuesThenThePairsInOrder(SdkStaticsBean record, string encoding)
    {
        Assert.Equal(encoding, record.Convert2String());
    }

    [Theory]
    [InlineData("3", null, "eb_key1,3#")]
    [InlineData(null, "7", "eb_key2,7#")]
    [InlineData("", "", "")]
    [InlineData("1", "2", "eb_key1,1#eb_key2,2#")]
    public void TheEventEncodingListsTheSetValues(string? ebk1, string? ebk2, string encoding)
    {
        Assert.Equal(encoding, SdkStaticsBean.Convert2StaticsString(ebk1, ebk2, null));
    }

    [Fact]
    public void TheEventEncodingAppendsPairsInInsertionOrder()
    {
        var pairs = new List<KeyValuePair<string, string>> { new("g_level", "12"), new("a", "b") };

        Assert.Equal("eb_key1,5#g_level,12#a,b#", SdkStaticsBean.Convert2StaticsString("5", null, pairs));
    }

    [Fact]
    public void ACopyAppendsToEbk1DropsThePrefixAndSharesThePairs()
    {
        var builder = new SdkStaticsBean.Builder(SdkStaticsBean.NATIVE_PREX).SetEbk1("ji").SetEbk2("x").putParam("k", "v");
        var record = builder.Build();

        var copy = record.Copy("_2");

        Assert.Equal("ji_2", copy.GetEbk1());
        Assert.Equal("x", copy.GetEbk2());
        Assert.Null(copy.GetPrex());
        // Both records hold the same dictionary object, so a change made through one shows in the
        // other.
        Assert.Same(record.GetDictionary(), copy.GetDictionary());
        Assert.Equal("ext_key1,ji_2#ext_key2,x#k,v#", copy.Convert2String());
    }

    [Fact]
    public void ARepeatedParameterKeyIsRefused()
    {
        var builder = new SdkStaticsBean.Builder().putParam("k", "1");

        // The second put throws instead of overwriting "1", so a key stands at most once in a
        // record.
        Assert.Throws<ArgumentException>(() => builder.putParam("k", "2"));
    }
}

/*
 * Feeds JSON texts to DescriptorReader.Read and checks the descriptor together with the problem
 * text: a readable document leaves the problem empty, and a refused one gives null.
 */
using Stopline.Promo;

namespace Stopline.Tests.Game.Promo;

/// <summary>Reading the descriptor document: the missing-key results, unreadable documents, and identifiers that count as absent.</summary>
public sealed class DescriptorReaderTests
{
    /// <summary>
    /// Folds a descriptor into one line for comparison. A null field prints as a dash and an empty
    /// one as nothing, so [-|-|-] and [|-|-] tell a missing title from an empty one.
    /// </summary>
    private static string Summary(MoreAppsDescriptor? d) =>
        d == null ? "none" : $"v{d.Version} n{d.AppsCount}" + string.Concat(d.Items.Select(i => $" [{i.AppTitle ?? "-"}|{i.Image_1_Url ?? "-"}|{i.Id ?? "-"}]"));

    /// <summary>
    /// Unknown keys are passed over and a null version reads as 0. A rejected identifier becomes
    /// null but its entry stays, so the last row still counts five apps.
    /// </summary>
    [Theory]
    [InlineData("""{"Version":3,"AppsList-Android":[{"AppTitle":"A","Image_1_Url":"http://h/a.png","Id":"com.a"}]}""", "v3 n1 [A|http://h/a.png|com.a]")]
    [InlineData("""{"AppsList-Android":[{"AppTitle":"A"}]}""", "v0 n1 [A|-|-]")]
    [InlineData("""{"Version":2}""", "v2 n0")]
    [InlineData("""{"Version":2,"AppsList-iOS":[{"AppTitle":"A"}]}""", "v2 n0")]
    [InlineData("""{"Version":null,"AppsList-Android":[{"AppTitle":null,"Id":null,"Extra":5}],"Other":true}""", "v0 n1 [-|-|-]")]
    [InlineData("""{"AppsList-Android":[{},{"AppTitle":""}]}""", "v0 n2 [-|-|-] [|-|-]")]
    [InlineData("""{"AppsList-Android":[{"Id":"com.example_app.v2"},{"Id":"../../etc"},{"Id":"com.a;rm -rf"},{"Id":""},{"Id":"com/a"}]}""",
        "v0 n5 [-|-|com.example_app.v2] [-|-|-] [-|-|-] [-|-|-] [-|-|-]")]
    public void A_document_reads_with_its_missing_keys_as_defaults(string text, string expected)
    {
        Assert.Equal(expected, Summary(DescriptorReader.Read(text, out var problem)));
        Assert.Equal("", problem);
    }

    /// <summary>
    /// A missing key is tolerated, but a value of the wrong type refuses the whole document, even
    /// inside a single app.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("<html><body>404 Not Found</body></html>")]
    [InlineData("""{"Version":1,"AppsList-Android":[""")]
    [InlineData("""[{"AppTitle":"A"}]""")]
    [InlineData("""{"Version":"3"}""")]
    [InlineData("""{"Version":1.5}""")]
    [InlineData("""{"AppsList-Android":{"AppTitle":"A"}}""")]
    [InlineData("""{"AppsList-Android":["A"]}""")]
    [InlineData("""{"AppsList-Android":[{"AppTitle":7}]}""")]
    public void A_document_that_cannot_be_read_gives_no_descriptor(string text)
    {
        Assert.Null(DescriptorReader.Read(text, out var problem));
        Assert.NotEqual("", problem);
    }

    [Fact]
    public void A_document_nested_deeper_than_any_descriptor_is_refused()
    {
        // The brackets balance and the key is an unknown one, so the text is valid JSON and its
        // depth alone is the reason for refusal.
        var deep = """{"AppsList-Android":[{"AppTitle":"A","x":""" + new string('[', 40) + new string(']', 40) + "}]}";

        Assert.Null(DescriptorReader.Read(deep, out _));
    }
}

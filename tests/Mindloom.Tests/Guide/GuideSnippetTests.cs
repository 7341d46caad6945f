/*
 * Keeps the guide's code blocks and the marked regions in the test sources in step, in both
 * directions. GuideText reads the two sides into dictionaries by id, and lines are compared
 * trimmed and without blanks. Plain ids must match a whole block, while ids with a slash need only
 * be a run of lines inside one.
 */
namespace Mindloom.Tests.Guide;

/// <summary>Every code block of the library guide is code that the tests compile and run, word for word.</summary>
public class GuideSnippetTests
{
    [Fact]
    public void EveryGuideBlock_IsTheCodeOfATestRegion()
    {
        var snippets = GuideText.Snippets();
        var regions = GuideText.Regions();
        // With no marked block the loop below would check nothing and still pass.
        Assert.NotEmpty(snippets);
        foreach (var (id, block) in snippets)
        {
            Assert.True(regions.TryGetValue(id, out var region), $"The guide's block '{id}' has no '#region snippet {id}' in the tests.");
            // Using directives stand at the top of a test file, outside its region, so they are
            // taken out here and compared separately.
            var code = GuideText.Normalise(block.Where(l => !GuideText.IsUsingDirective(l)));
            AssertSameLines(id, code, GuideText.Normalise(region.Lines));

            // A complete program names its usings; the test that runs it must need exactly those.
            var usings = GuideText.Normalise(block.Where(GuideText.IsUsingDirective)).Order(StringComparer.Ordinal).ToArray();
            if (usings.Length > 0) Assert.Equal(usings, region.Usings);
        }
    }

    [Fact]
    public void EveryPartRegion_IsAStretchOfItsGuideBlock()
    {
        var snippets = GuideText.Snippets();
        foreach (var (id, region) in GuideText.Regions().Where(r => r.Key.Contains('/', StringComparison.Ordinal)))
        {
            // The id up to the first slash names the block: "guard/states" would belong to
            // "guard".
            string whole = id[..id.IndexOf('/', StringComparison.Ordinal)];
            Assert.True(snippets.ContainsKey(whole), $"Region '{id}' names a guide block '{whole}' that the guide does not mark.");
            var block = GuideText.Normalise(snippets[whole]);
            var part = GuideText.Normalise(region.Lines);
            Assert.True(part.Length > 0, $"Region '{id}' is empty.");
            // Tries each start where the part still fits: 10 block lines and 3 part lines give
            // starts 0 to 7.
            bool found = Enumerable.Range(0, block.Length - part.Length + 1).Any(start => block.Skip(start).Take(part.Length).SequenceEqual(part));
            Assert.True(found, $"Region '{id}' is not a stretch of the guide's block '{whole}'; its first line: {part[0]}");
        }
    }

    [Fact]
    public void EveryRegion_BelongsToAGuideBlock()
    {
        var snippets = GuideText.Snippets();
        foreach (var id in GuideText.Regions().Keys.Where(id => !id.Contains('/', StringComparison.Ordinal)))
            Assert.True(snippets.ContainsKey(id), $"'#region snippet {id}' has no block marked '<!-- snippet: {id} -->' in the guide.");
    }

    private static void AssertSameLines(string id, string[] guide, string[] test)
    {
        // The shared length is compared first, so a changed line is shown with both texts before a
        // mere difference in count is reported.
        for (int i = 0; i < Math.Min(guide.Length, test.Length); i++)
            Assert.True(guide[i] == test[i], $"Block '{id}', line {i + 1}: the guide has\n  {guide[i]}\nbut the test runs\n  {test[i]}");
        Assert.True(guide.Length == test.Length, $"Block '{id}': the guide has {guide.Length} lines of code, the test {test.Length}.");
    }
}

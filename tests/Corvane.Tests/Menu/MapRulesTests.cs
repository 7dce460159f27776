/*
 * Checks the arithmetic that places levels in a repeating sequence of map chunks, the reader that
 * refuses an unusable map, the shipped map itself, and the filter on links. The layout and reader
 * tests work on data alone and run no frames. Templates builds small maps with known button
 * counts, which MenuSceneTests also uses. The link test swaps a static launcher and has to put it
 * back.
 */
using System.Numerics;
using System.Text.Json;
using Corvane.Game.Content;
using Corvane.Game.LevelMap;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Settings;

namespace Corvane.Tests.Menu;

[Collection(EngineCollection.Name)]
public sealed class MapRulesTests
{
    /// <summary>
    /// Builds one template per count, with the last argument growing by 200 for each button, so a
    /// count of 10 passes 2000.
    /// </summary>
    internal static MapData Templates(params int[] counts)
    {
        var chunks = new MapChunkData[counts.Length];
        for (var i = 0; i < counts.Length; i++) chunks[i] = MapData.Winding("t" + i, MapTheme.Meadow, counts[i], 200f * counts[i]);
        return new MapData { chunks = chunks };
    }

    /// <summary>
    /// With 10, 12 and 8 buttons the chunks start at levels 0, 10, 22 and then 30 again. Level 59
    /// falls in the second pass: chunks 3, 4 and 5 start at 30, 40 and 52, and chunk 5 ends at 59.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(9, 0, 0)]
    [InlineData(10, 1, 10)]
    [InlineData(21, 1, 10)]
    [InlineData(25, 2, 22)]
    [InlineData(29, 2, 22)]
    [InlineData(30, 3, 30)] // the sequence repeats: chunk 3 is template 0 again
    [InlineData(59, 5, 52)]
    public void A_level_lies_in_the_chunk_whose_buttons_pass_it(int level, int chunk, int start)
    {
        var data = Templates(10, 12, 8);
        Assert.Equal((chunk, start), MapLayout.FindChunk(data, level));
        Assert.Same(data.chunks[chunk % 3], MapLayout.TemplateOf(data, chunk));
    }

    [Theory]
    [InlineData("""{ "chunks": [] }""", "no chunk templates")]
    [InlineData("""{ "infiniteMap": false }""", "required field is missing")]
    [InlineData("""{ "chunks": [ { "name": "a", "height": 900, "levels": [] } ] }""", "at least one level button")]
    [InlineData("""{ "chunks": [ { "name": "a", "height": 900, "levels": [[0, 100]] }, { "name": "b", "height": 0, "levels": [[0, 10]] } ] }""", "chunks[1].height")]
    [InlineData("""{ "chunks": [ { "name": "a", "height": 900, "levels": [[700, 100]] } ] }""", "outside its chunk")]
    public void A_map_that_cannot_be_laid_out_is_refused_with_the_file_and_field(string json, string expected)
    {
        var messages = new List<ContentMessage>();
        using var document = JsonDocument.Parse(json);
        // Refusal is a null result, with the reasons delivered through the messages list passed to
        // the reader.
        Assert.Null(MapDataReader.Read(document.RootElement, new ContentReader(ContentLoader.MAP_FILE, messages)));
        var text = string.Join("\n", messages.Select(m => m.ToString()));
        Assert.Contains(ContentLoader.MAP_FILE, text);
        Assert.Contains(expected, text);
    }

    [Fact]
    public void The_shipped_map_reads_cleanly_and_covers_the_shipped_levels()
    {
        var content = ContentLoader.Load(Content.ContentTests.RepositoryContent());
        var map = content.GameData.mapData;
        Assert.DoesNotContain(content.Messages, m => m.File == ContentLoader.MAP_FILE);
        Assert.True(map.IsUsable);
        // The three templates hold 30 buttons together, so the 60 levels required below take two
        // full passes.
        Assert.Equal(new[] { 10, 12, 8 }, map.chunks.Select(c => c.levels.Length));
        Assert.True(content.GameData.levelDatabase.levels.Length >= 60);
        // Buttons keep clear of each other along every template's path.
        foreach (var chunk in map.chunks)
        {
            for (var i = 1; i < chunk.levels.Length; i++) Assert.True(Vector2.Distance(chunk.levels[i], chunk.levels[i - 1]) > MapLevelBehavior.SIZE);
        }
    }

    [Theory]
    [InlineData("https://corvane.example/help", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Links_open_only_web_addresses(string url, bool opens)
    {
        var opened = new List<string>();
        // Recording instead of launching keeps a browser from opening and shows that a refused
        // address does not reach the launcher.
        UrlOpener.SetLauncher(opened.Add);
        try
        {
            Assert.Equal(opens, UrlOpener.Open(url));
            Assert.Equal(opens ? 1 : 0, opened.Count);
        }
        finally
        {
            UrlOpener.ResetForColdStart();
        }
    }
}

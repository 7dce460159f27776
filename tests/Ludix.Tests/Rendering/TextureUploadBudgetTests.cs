using Ludix.Rendering;

namespace Ludix.Tests.Rendering;

/// <summary>The per-frame upload allowance, counted in pixels frame by frame (no clock involved).</summary>
public sealed class TextureUploadBudgetTests
{
    /// <summary>Textures as (width, height); whole ones go in one piece, the others in row strips, drawn in this order each frame.</summary>
    public static TheoryData<int, (int Width, int Height)[], bool[], int> Walks => new()
    {
        // A map chunk of 360 × 800 under a 128 Ki allowance: 364 rows a frame, so three frames.
        { 128 * 1024, [(360, 800)], [false], 3 },
        // Three 250 × 250 atlas entries: two fit a frame together, the third waits for the next.
        { 128 * 1024, [(250, 250), (250, 250), (250, 250)], [true, true, true], 2 },
        // A chunk and small pictures share the frames: the strip takes what the entries leave.
        { 100_000, [(100, 100), (360, 800), (100, 100)], [true, false, true], 4 },
        // A row wider than the allowance still goes, one row a frame, alone.
        { 100, [(300, 3), (10, 10)], [false, true], 4 },
        // A whole picture larger than the allowance goes alone in its own frame.
        { 1000, [(50, 50), (10, 10)], [true, true], 2 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_texture_arrives_and_no_frame_sends_more_than_its_allowance_or_one_piece(int allowance, (int Width, int Height)[] textures, bool[] whole, int frames)
    {
        var budget = new TextureUploadBudget(allowance);
        var rowsLeft = textures.Select(t => t.Height).ToArray();
        var frame = 0;
        while (rowsLeft.Any(r => r > 0))
        {
            Assert.True(frame < 100, "The uploads never finished.");
            budget.NextFrame();
            var sent = 0;
            var pieces = 0;
            for (var i = 0; i < textures.Length; i++)
            {
                if (rowsLeft[i] == 0) continue;
                var (width, height) = textures[i];
                if (whole[i])
                {
                    if (!budget.TryTake(width * height)) continue;
                    sent += width * height;
                    rowsLeft[i] = 0;
                }
                else
                {
                    var rows = budget.TakeRows(width, rowsLeft[i]);
                    Assert.InRange(rows, 0, rowsLeft[i]);
                    if (rows == 0) continue;
                    sent += rows * width;
                    rowsLeft[i] -= rows;
                }
                pieces++;
            }
            Assert.Equal(sent, budget.UsedThisFrame);
            Assert.True(sent > 0, $"Frame {frame} sent nothing while textures waited.");
            Assert.True(sent <= allowance || pieces == 1, $"Frame {frame} sent {sent} pixels in {pieces} pieces over an allowance of {allowance}.");
            frame++;
        }
        Assert.Equal(frames, frame);
    }

    [Fact]
    public void A_spent_frame_refuses_until_the_next_frame()
    {
        var budget = new TextureUploadBudget(1000);
        Assert.Equal(10, budget.TakeRows(100, 50));
        Assert.Equal(0, budget.TakeRows(100, 40));
        Assert.False(budget.TryTake(1));

        budget.NextFrame();

        Assert.True(budget.TryTake(1));
        Assert.Equal(9, budget.TakeRows(100, 40));
    }
}

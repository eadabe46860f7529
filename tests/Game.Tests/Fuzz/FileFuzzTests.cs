/*
 * Runs 500 mutated game files through FileFuzzer and fails if a reader crashes or hangs. It then
 * checks that the run was worth something: a fuzzer whose files were all accepted, or all refused,
 * would prove little.
 */
using Game.Tests.Content;

namespace Game.Tests.Fuzz;

public sealed class FileFuzzTests
{
    [Fact]
    public void Mutated_game_files_are_accepted_or_refused_with_their_place_never_a_crash_or_a_hang()
    {
        using var fuzzer = new FileFuzzer(ContentTests.ContentRoot(), seed: 16);
        var results = new List<FuzzCase>();
        // The kind rotates with the case number, so with six kinds each gets about 83 of the 500
        // cases.
        for (var n = 0; n < 500; n++) results.Add(fuzzer.Run(n, TimeSpan.FromSeconds(10)));

        var bad = results.Where(r => r.Outcome is FuzzOutcome.Crashed or FuzzOutcome.Hung).ToArray();
        if (bad.Length > 0)
        {
            // The input is saved outside the fuzzer's own temp folder, which is deleted when the
            // failed assert leaves the using scope.
            var saved = Path.Combine(Path.GetTempPath(), $"if-fuzz-case-{bad[0].Number}-{bad[0].Source}");
            File.WriteAllBytes(saved, bad[0].Input);
            Assert.Fail($"{bad.Length} of {results.Count} cases failed; the first, case {bad[0].Number} ({bad[0].Kind} {bad[0].Source}, saved as {saved}): {bad[0].Outcome}\n{bad[0].Detail}\n"
                + string.Join('\n', bad.Skip(1).Take(5).Select(b => $"case {b.Number} {b.Kind} {b.Source}: {b.Outcome}: {b.Detail.Split('\n')[0]}")));
        }
        // The mutations reach every reader: each kind of file is refused sometimes, and some files still load.
        foreach (var kind in fuzzer.Kinds.Keys)
            Assert.Contains(results, r => r.Kind == kind && r.Outcome == FuzzOutcome.Rejected);
        Assert.Contains(results, r => r.Outcome == FuzzOutcome.Accepted);
    }
}

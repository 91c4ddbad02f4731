/*
 * Finds out what each part of a recorded draw list costs by replaying the list with that part left
 * out. Run first marks commands in place, then builds a table of variants, each with a filter, a
 * sky switch and a set of option bits. It replays them in turn over several rounds and logs each
 * one's frame rate and processor time against the "full" variant. The marking must come before the
 * replays, because the filters read the Transparent flag.
 */
#pragma warning disable
using System.Globalization;
using System.Text.RegularExpressions;
using Quindle.Desktop.Benchmarks;
using Quindle.Desktop.Rendering;

namespace Quindle.App;

internal static class LayerProbe
{
    /// <summary>
    /// Changes the Transparent flag on the caller's commands; ToList copies references, not the
    /// commands themselves. A what containing "groups" adds one variant per distinct mesh label.
    /// </summary>
    public static void Run(DrawList list, TextWriter log, string what, int frames)
    {
        var cmds = list.Commands.ToList();
        // Meshes after a TransparentPass count as transparent until the next Camera command starts
        // over with opaque ones.
        var transparent = false;
        foreach (var c in cmds)
        {
            if (c.Kind == DrawKind.TransparentPass) transparent = true;
            if (c.Kind == DrawKind.Camera) transparent = false;
            if (c.Kind == DrawKind.Mesh) c.Transparent = transparent;
        }

        // For text the flag means something else: the next command draws the same characters. Of
        // three equal texts in a row the first two are marked and the last is not, so
        // "text-no-copies" keeps just that one.
        for (var i = 0; i + 1 < cmds.Count; i++)
        {
            if (cmds[i].Kind == DrawKind.Text && cmds[i + 1].Kind == DrawKind.Text && cmds[i].Codepoints.AsSpan().SequenceEqual(cmds[i + 1].Codepoints))
            {
                cmds[i].Transparent = true;
            }
        }

        foreach (var c in cmds)
        {
            log.WriteLine($"cmd {c.Kind} {c.Label} tri={(c.Kind == DrawKind.Mesh ? c.Mesh.TriangleCount : 0)} tr={c.Transparent} cull={c.Cull} size={c.Size} rect={c.Rect.X:F0},{c.Rect.Y:F0},{c.Rect.Width:F0}x{c.Rect.Height:F0} n={c.Codepoints.Length}");
        }

        // Drops one trailing suffix, so "Tree#12" and "Tree@far" both fall under "Tree".
        static string Group(string label) => Regex.Replace(label, @"(#\d+|@far)$", "");
        // Old is a bit set unpacked at the replay call: 15 is 1 + 2 + 4 + 8 and turns on four
        // switches together, while 16 passes a 3 instead of 0. Names must be unique because the
        // results are keyed by them, and "full" must stay as the baseline.
        var variants = new List<(string Name, Func<DrawCommand, bool>? Keep, bool Sky, int Old)>
        {
            ("OLD(all)", null, true, 15), ("old-sky", null, true, 1), ("old-blend", null, true, 2), ("old-shader", null, true, 4), ("old-order", null, true, 8),
            ("full", null, true, 0),
            ("text-no-copies", c => c.Kind != DrawKind.Text || !c.Transparent, true, 0),
            ("shapes-3seg", null, true, 16),
            ("floor", c => c.Kind is DrawKind.Camera or DrawKind.EndCamera or DrawKind.TransparentPass, false, 0),
            ("nosky", null, false, 0),
            ("nomesh", c => c.Kind != DrawKind.Mesh, true, 0),
            ("noopaque", c => c.Kind != DrawKind.Mesh || c.Transparent, true, 0),
            ("notransp", c => c.Kind != DrawKind.Mesh || !c.Transparent, true, 0),
            ("notext", c => c.Kind != DrawKind.Text, true, 0),
            ("no3d", c => c.Kind is not (DrawKind.Text3D or DrawKind.Ribbon), true, 0),
            ("noshapes", c => c.Kind is not (DrawKind.Rectangle or DrawKind.RoundedRectangle or DrawKind.RoundedLines or DrawKind.Circle or DrawKind.Texture or DrawKind.NinePatch), true, 0),
            ("nohud", c => c.Kind is not (DrawKind.Text or DrawKind.Rectangle or DrawKind.RoundedRectangle or DrawKind.RoundedLines or DrawKind.Circle or DrawKind.Texture or DrawKind.NinePatch), true, 0),
        };
        // Patterns match mesh labels from the start and by case, except "ziplines", which matches
        // anywhere in any case. A group without a matching mesh gets no variant.
        var groups = new (string Name, string Pattern)[]
        {
            ("track", "^Track"), ("grass", "^Grass"), ("towers", "^Tower"), ("island", "^Island"), ("trees", "^(Trunk|Leaves)"),
            ("racers", "^(Float|Chest|Head|Arm|Leg)"), ("sea", "^Sea"), ("ziplines", "(?i)(cable|pole|post|wire|rope|zip)"),
        };
        foreach (var (name, pattern) in groups)
        {
            var re = new Regex(pattern);
            if (cmds.Any(c => c.Kind == DrawKind.Mesh && re.IsMatch(c.Label)))
            {
                variants.Add(("no:" + name, c => c.Kind != DrawKind.Mesh || !re.IsMatch(c.Label), true, 0));
            }
        }

        if (what.Contains("groups"))
        {
            foreach (var g in cmds.Where(c => c.Kind == DrawKind.Mesh).Select(c => Group(c.Label)).Distinct())
            {
                variants.Add(("no:" + g, c => c.Kind != DrawKind.Mesh || Group(c.Label) != g, true, 0));
            }
        }

        // An unset or non-numeric variable gives 6 rounds.
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("QUINDLE_LAYER_ROUNDS"), out var rr) ? rr : 6;
        var results = variants.ToDictionary(v => v.Name, _ => new List<double>());
        var cpu = variants.ToDictionary(v => v.Name, _ => new List<double>());
        var proc = System.Diagnostics.Process.GetCurrentProcess();
        for (var round = 0; round < rounds; round++)
        {
            // Each round runs every variant once, so a slow spell on the machine is spread over
            // them and does not fall on a single one.
            foreach (var v in variants)
            {
                // Process caches its figures; without Refresh the two readings could be the same.
                proc.Refresh();
                var c0 = proc.TotalProcessorTime;
                results[v.Name].Add(DrawListReplay.Run(list, frames, 5, null, v.Keep, v.Sky, (v.Old & 1) != 0, (v.Old & 2) != 0, (v.Old & 4) != 0, (v.Old & 8) != 0, (v.Old & 16) != 0 ? 3 : 0));
                proc.Refresh();
                // Processor time of the whole process, all threads included, divided by the 5
                // extra frames as well as the requested ones.
                cpu[v.Name].Add((proc.TotalProcessorTime - c0).TotalMilliseconds / (frames + 5));
            }
        }

        // With an even count this takes the upper of the two middle values: the fourth smallest of
        // six.
        static double Med(List<double> x) => x.OrderBy(v => v).ElementAt(x.Count / 2);
        // Frame rates become milliseconds so that savings can be subtracted: 100 fps for "full" is
        // 10 ms, a variant at 125 fps is 8 ms, so it saves 2 ms. A negative saving means the
        // variant ran slower.
        var fullBest = 1000.0 / results["full"].Max();
        var fullCpu = Med(cpu["full"]);
        foreach (var v in variants)
        {
            var best = results[v.Name].Max();
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"layer {v.Name,-22} best {best,7:F1} fps  med {Med(results[v.Name]),7:F1}  saves(best) {fullBest - (1000.0 / best),6:F2} ms   cpu {Med(cpu[v.Name]),6:F2} ms/frame saves {fullCpu - Med(cpu[v.Name]),6:F2}"));
        }
    }
}

using Content.Build;
using Host.Resources;

namespace Reliability.Tests.Support;

/// <summary>Catalogues and diffs the content tool would not make, for the tests that show what the host does with them.</summary>
public static class CatalogueEdit
{
    /// <summary>The catalogue with the dependencies of the named entries replaced.</summary>
    public static byte[] Rewire(byte[] catalogue, Dictionary<string, string[]> dependencies) =>
        CatalogueBytes.Catalogue(Plans(Read(catalogue), dependencies));

    /// <summary>The diff that replaces the dependencies of the named entries of the catalogue.</summary>
    public static byte[] RewiringDiff(byte[] catalogue, Dictionary<string, string[]> dependencies)
    {
        var records = Read(catalogue);
        return CatalogueBytes.Diff(records, Plans(records, dependencies));
    }

    static Dictionary<string, ResInfo> Read(byte[] catalogue) =>
        AssetCaching.ReadABConfigData(catalogue, null) ?? throw new InvalidDataException("not a catalogue");

    static List<BundlePlan> Plans(Dictionary<string, ResInfo> records, Dictionary<string, string[]> dependencies) =>
        records.Values.Select(info =>
        {
            var plan = new BundlePlan { name = info.url, hash = info.hashCode ?? "", delivered = new byte[info.size], raw = info.raw };
            foreach (var d in dependencies.GetValueOrDefault(info.url, info.dependencies ?? [])) plan.dependencies.Add(d);
            return plan;
        }).ToList();
}

using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace Zelvaro.RankingServer.Web;

/// <summary>
/// Where the framework's data protection keeps its keys: in memory, for the life of the process. The pages hold
/// no form, so no key has to outlive it, and nothing is written to the user's folder.
/// </summary>
internal sealed class MemoryKeys : IXmlRepository
{
    private readonly Lock gate = new();
    private readonly List<XElement> keys = [];

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        lock (gate) return [.. keys.Select(k => new XElement(k))];
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        lock (gate) keys.Add(new XElement(element));
    }
}

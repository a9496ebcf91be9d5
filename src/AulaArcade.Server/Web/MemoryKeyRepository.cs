using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace AulaArcade.Server.Web;

/// <summary>Data-protection keys (they sign the anti-forgery tokens) held in memory only: a restart just expires open forms.</summary>
public sealed class MemoryKeyRepository : IXmlRepository
{
    readonly List<XElement> elements = [];

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        lock (elements) return elements.Select(e => new XElement(e)).ToList();
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        lock (elements) elements.Add(new XElement(element));
    }
}

/*
 * Reads typed values out of XML nodes without throwing when an attribute is missing or malformed.
 * The overloads with an out parameter do the work and tell success by their return value; those
 * with a default call them and swap in the default on failure, so absent and unreadable look the
 * same there. The child lookups hand their name to XPath.
 */
using System.Globalization;
using System.Xml;
using Vesk.Platform;

namespace Vesk;

/// <summary>Attribute and child reads of parsed XML nodes; numbers in the invariant culture.</summary>
public static class XMLExtensions
{
    /// <summary>
    /// Attributes is null on nodes that are not elements, such as text, so those answer false. An
    /// attribute that is present but empty answers true.
    /// </summary>
    public static bool HasAttribute(this XmlNode node, string name) => node.Attributes?[name] is not null;

    /// <summary>The attribute's value, or the empty text when absent.</summary>
    public static string GetAttr(this XmlNode node, string name) => node.Attributes?[name]?.Value ?? "";

    public static bool GetAttr(this XmlNode node, string name, out string result)
    {
        XmlAttribute? a = node.Attributes?[name];
        result = a?.Value ?? "";
        return a is not null;
    }

    public static bool GetAttrBool(this XmlNode node, string name, bool defaultValue = false) =>
        node.GetAttrBool(name, out bool v) ? v : defaultValue;

    /// <summary>
    /// Takes "true" and "false" in any letter case; "1" or "yes" fails, so the overload above gives
    /// its default.
    /// </summary>
    public static bool GetAttrBool(this XmlNode node, string name, out bool result)
    {
        // Set first because the && below skips the parse when the attribute is absent, and an out
        // parameter must still be assigned.
        result = false;
        return node.GetAttr(name, out string s) && bool.TryParse(s.Trim(), out result);
    }

    public static int GetAttrInt(this XmlNode node, string name, int defaultValue = 0) =>
        node.GetAttrInt(name, out int v) ? v : defaultValue;

    /// <summary>
    /// Accepts surrounding spaces and a leading sign. "1.5", "1,000" and a number beyond the int
    /// range fail.
    /// </summary>
    public static bool GetAttrInt(this XmlNode node, string name, out int result)
    {
        result = 0;
        return node.GetAttr(name, out string s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
    }

    public static float GetAttrFloat(this XmlNode node, string name, float defaultValue = 0f) =>
        node.GetAttrFloat(name, out float v) ? v : defaultValue;

    /// <summary>
    /// The decimal sign is a point on any system locale: "1.5" and "1e3" parse, "1,5" fails.
    /// </summary>
    public static bool GetAttrFloat(this XmlNode node, string name, out float result)
    {
        result = 0f;
        return node.GetAttr(name, out string s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out result);
    }

    /// <summary>The attribute split at spaces into three floats, as <see cref="VUtil.TryParse"/>; <paramref name="dv"/> when absent or short.</summary>
    public static Vec3 GetAttrVector3(this XmlNode node, string name, Vec3 dv)
    {
        // On failure the answer is dv, not v, so nothing a failed parse may have written to v gets
        // out.
        Vec3 v = dv;
        return node.GetAttr(name, out string s) && VUtil.TryParse(s, ref v) ? v : dv;
    }

    public static Vec3 GetAttrVector3(this XmlNode node, string name) => node.GetAttrVector3(name, Vec3.zero);

    /// <summary>
    /// The name is an XPath expression evaluated from this node: "a/b" reaches a grandchild, and a
    /// plain name does not match elements in a default namespace.
    /// </summary>
    public static XmlNode? GetChild(this XmlNode node, string name) => node.SelectSingleNode(name);

    public static XmlNodeList? GetChilds(this XmlNode node, string name) => node.SelectNodes(name);

    /// <summary>
    /// The default stands in only for a missing node; an empty element answers the empty text.
    /// InnerText joins the text of nested elements too.
    /// </summary>
    public static string GetNodeValue(this XmlNode node, string nodeName, string defaultValue) =>
        node.SelectSingleNode(nodeName)?.InnerText ?? defaultValue;

    /// <summary>The trimmed text of the first child, or the empty text.</summary>
    public static string GetNodeValue(this XmlNode node) => node.FirstChild?.Value?.Trim() ?? "";
}

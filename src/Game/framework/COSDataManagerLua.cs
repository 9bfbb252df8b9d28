using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The two configuration documents for scripts, each value as its text (nil when absent):
/// <c>CS.COSDataManager.Instance:GetADIDDataSe("WXAD", "Banner")</c>. A key missing from an existing section is a
/// script error, so wrap such a lookup in pcall when the key may be absent.
/// </summary>
public static class COSDataManagerLua
{
    public static HostType Binding { get; } = HostType.For<COSDataManager>("COSDataManager")
        .Summary("The two downloaded documents: advert units and tuning.")
        .Inherit(ComponentLua.Binding)
        .Property("wxid", static (ref HostCall c, COSDataManager s) => c.Return(s.wxid))
        .Doc("The game identifier (the advert document's name).")
        .Returns("string")
        .Property("GameType", static (ref HostCall c, COSDataManager s) => c.Return(s.GameType))
        .Doc("The tuning document's name.")
        .Returns("string")
        .Method("GetADIDData", 1, static (ref HostCall c, COSDataManager s) => c.Return(s.GetADIDData(c.String(1))?.ToString()))
        .Doc("The advert document's value of the key as text, or nil.", "key: string")
        .Returns("string?")
        .Method("GetADIDDataSe", 2, static (ref HostCall c, COSDataManager s) => c.Return(s.GetADIDDataSe(c.String(1), c.String(2))?.ToString()))
        .Doc("The advert document's value of the key in the section as text, or nil.", "section: string", "key: string")
        .Returns("string?")
        .Method("GetTrapData", 1, static (ref HostCall c, COSDataManager s) => c.Return(s.GetTrapData(c.String(1))?.ToString()))
        .Doc("The tuning document's value of the key as text, or nil.", "key: string")
        .Returns("string?")
        .Method("GetTrapDataSe", 2, static (ref HostCall c, COSDataManager s) => c.Return(s.GetTrapDataSe(c.String(1), c.String(2))?.ToString()))
        .Doc("The tuning document's value of the key in the section as text, or nil.", "section: string", "key: string")
        .Returns("string?")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(COSDataManager.Instance))
        .Doc("The document store on \"COSDataManager\".")
        .Returns("COSDataManager")
        .Build();
}

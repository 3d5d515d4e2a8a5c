using Host;

namespace Game.Shell;

/// <summary>The store package ids of this family of apps (configuration): one per product variant.</summary>
public static class StorePackage
{
    public const string Prefix = "com.echopet.talking";

    /// <summary>The package id of a variant: the prefix and the variant's id without dashes ("com.echopet.talkinghusky").</summary>
    public static string For(ProductVariant variant) => Prefix + variant.Id.Replace("-", "", StringComparison.Ordinal);

    /// <summary>This build's own package id: the one the app was started with, else its variant's.</summary>
    public static string Current
    {
        get
        {
            string set = Host.Platform.AppServices.PackageId;
            return string.IsNullOrEmpty(set) ? For(Variants.Resolve(Engine.Current.Options)) : set;
        }
    }
}

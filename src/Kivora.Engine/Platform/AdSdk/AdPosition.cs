/*
 * Names the edge a BannerView takes at construction and exposes unchanged.
 */
namespace Kivora.Engine.Platform.AdSdk;

public enum AdPosition { Top, Bottom }

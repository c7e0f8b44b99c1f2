using System.Runtime.CompilerServices;
using Bantaro.Platform.Content;

namespace Bantaro.Platform.Text;

/// <summary>
/// Teaches the content loader fonts: a ".ttf" resource is a font (with its "-Bold" sibling as bold face), and a
/// ".font" resource names a TTF elsewhere in the content, so "Fonts &amp; Materials/LiberationSans SDF" resolves to
/// Liberation Sans Regular without a second copy of the file.
/// </summary>
internal static class FontLoaders
{
#pragma warning disable CA2255 // registrations must exist before the first scene names a font resource
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ResourceLoaders.Register(".ttf", typeof(Font), f => Font.Load(f.FullPath) ?? throw new InvalidDataException("not a font that can be read"));
        ResourceLoaders.Register(".font", typeof(Font), f => Font.FromReference(f.ReadAllText(), f.ResourcePath));
    }
}

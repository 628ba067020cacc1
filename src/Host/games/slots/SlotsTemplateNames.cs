using System.Runtime.CompilerServices;
using Platform.Widgets;

namespace Host.Games.Slots;

// Slot views name their components by class name; registered here so that a view always gets the
// machine's own classes, whatever other assembly loaded into the process has a class of that name.
internal static class SlotsTemplateNames
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ViewTemplates.RegisterType(nameof(SlotsController), typeof(SlotsController));
        ViewTemplates.RegisterType(nameof(SlotsReel), typeof(SlotsReel));
        ViewTemplates.RegisterType(nameof(SlotsCell), typeof(SlotsCell));
        ViewTemplates.RegisterType(nameof(SlotsSpeed), typeof(SlotsSpeed));
        ViewTemplates.RegisterType(nameof(Theme2SlotsReel), typeof(Theme2SlotsReel));
        ViewTemplates.RegisterType(nameof(Theme2SlotsCell), typeof(Theme2SlotsCell));
        ViewTemplates.RegisterType(nameof(Theme10_Pointer), typeof(Theme10_Pointer));
    }
}

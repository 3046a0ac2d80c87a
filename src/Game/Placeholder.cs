namespace Fallow.Game; internal static class Placeholder {}

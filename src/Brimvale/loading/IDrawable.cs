namespace Brimvale;

/// <summary>Debug outline drawing only; no effect on behaviour.</summary>
public interface IDrawable
{
    void Draw();
}

// IDamage: the marker of a damage record; listeners tell BulletDamage and MeleeDamage apart by type.
namespace Quillmere.Core;

public interface IDamage
{
}

// Which of the mesh's values the surface variants read, from the features they are compiled with.
#if GRAIN != 0 && !defined(FLOOR)
#define NEEDS_LOCAL
#endif
#if defined(ALBEDO_MAP) || defined(DETAIL_MAP) || defined(MAPS) || (GRAIN == 4 && !defined(FLOOR))
#define NEEDS_UV
#endif

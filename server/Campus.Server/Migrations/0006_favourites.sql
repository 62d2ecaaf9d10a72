-- What a student marked as a favourite: a lesson (all its dates) or a school. One row per mark, so marking
-- twice is the same as once.

CREATE TABLE favourites (
  user_id BIGINT NOT NULL REFERENCES users(id),
  kind TEXT NOT NULL CHECK (kind IN ('lesson', 'school')),
  item_id BIGINT NOT NULL,
  created_at TEXT NOT NULL,
  PRIMARY KEY (user_id, kind, item_id)
);

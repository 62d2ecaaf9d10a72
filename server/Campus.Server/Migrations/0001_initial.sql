-- Campus server schema, version 1. One script for SQLite and PostgreSQL: {pk} is replaced by the
-- dialect's auto-increment primary key; every other type name means the same on both.
-- Statements are separated by a semicolon at the end of a line.

CREATE TABLE languages (
  id {pk},
  code TEXT NOT NULL UNIQUE,
  name TEXT NOT NULL,
  flag TEXT NOT NULL,
  sort BIGINT NOT NULL DEFAULT 0
);

CREATE TABLE genders (
  id {pk},
  code TEXT NOT NULL UNIQUE,
  sort BIGINT NOT NULL DEFAULT 0
);

CREATE TABLE gender_names (
  gender_id BIGINT NOT NULL REFERENCES genders(id),
  lang TEXT NOT NULL,
  name TEXT NOT NULL,
  PRIMARY KEY (gender_id, lang)
);

CREATE TABLE schools (
  id {pk},
  code TEXT NOT NULL UNIQUE
);

CREATE TABLE school_texts (
  school_id BIGINT NOT NULL REFERENCES schools(id),
  lang TEXT NOT NULL,
  name TEXT NOT NULL,
  address TEXT NOT NULL,
  city TEXT NOT NULL,
  region TEXT NOT NULL,
  country TEXT NOT NULL,
  PRIMARY KEY (school_id, lang)
);

CREATE TABLE places (
  id {pk},
  school_id BIGINT NOT NULL REFERENCES schools(id),
  room TEXT NOT NULL
);

CREATE TABLE teachers (
  id {pk},
  full_name TEXT NOT NULL,
  picture TEXT NOT NULL DEFAULT ''
);

CREATE TABLE lessons (
  id {pk},
  code TEXT NOT NULL UNIQUE,
  school_id BIGINT NOT NULL REFERENCES schools(id),
  color TEXT NOT NULL,
  min_age BIGINT NOT NULL DEFAULT 0,
  max_age BIGINT NOT NULL DEFAULT 0,
  bonus BIGINT NOT NULL DEFAULT 0,
  links TEXT NOT NULL DEFAULT ''
);

CREATE TABLE lesson_texts (
  lesson_id BIGINT NOT NULL REFERENCES lessons(id),
  lang TEXT NOT NULL,
  name TEXT NOT NULL,
  description TEXT NOT NULL,
  bonus_name TEXT NOT NULL,
  PRIMARY KEY (lesson_id, lang)
);

-- The weekly timetable: weekday 1 = Monday ... 7 = Sunday; times "HH:MM:SS".
CREATE TABLE timetable (
  id {pk},
  lesson_id BIGINT NOT NULL REFERENCES lessons(id),
  place_id BIGINT NOT NULL REFERENCES places(id),
  teacher_id BIGINT NOT NULL REFERENCES teachers(id),
  weekday BIGINT NOT NULL CHECK (weekday BETWEEN 1 AND 7),
  time_beg TEXT NOT NULL,
  time_end TEXT NOT NULL
);

-- Occurrences of the timetable on dates ("YYYY-MM-DD"); their ids are the schedule ids of the API.
CREATE TABLE schedule (
  id {pk},
  timetable_id BIGINT NOT NULL REFERENCES timetable(id),
  lesson_id BIGINT NOT NULL REFERENCES lessons(id),
  place_id BIGINT NOT NULL REFERENCES places(id),
  teacher_id BIGINT NOT NULL REFERENCES teachers(id),
  date_event TEXT NOT NULL,
  time_beg TEXT NOT NULL,
  time_end TEXT NOT NULL,
  UNIQUE (timetable_id, date_event)
);

CREATE INDEX ix_schedule_lesson_date ON schedule (lesson_id, date_event);

CREATE TABLE users (
  id {pk},
  phone TEXT NOT NULL UNIQUE,
  password_hash TEXT NOT NULL,
  users_type TEXT NOT NULL,
  first_name TEXT NOT NULL,
  surname TEXT NOT NULL,
  patronymic TEXT NOT NULL DEFAULT '',
  email TEXT NOT NULL DEFAULT '',
  birthday TEXT NOT NULL,
  gender_id BIGINT NOT NULL REFERENCES genders(id),
  lang TEXT NOT NULL,
  school_id BIGINT REFERENCES schools(id),
  family_status_id BIGINT NOT NULL DEFAULT 0,
  about_me TEXT NOT NULL DEFAULT '',
  linkedin TEXT NOT NULL DEFAULT '',
  facebook TEXT NOT NULL DEFAULT '',
  twitter TEXT NOT NULL DEFAULT '',
  instagram TEXT NOT NULL DEFAULT '',
  picture TEXT NOT NULL DEFAULT '',
  active BIGINT NOT NULL DEFAULT 1,
  created_at TEXT NOT NULL,
  updated_at TEXT NOT NULL
);

CREATE TABLE enrolments (
  user_id BIGINT NOT NULL REFERENCES users(id),
  lesson_id BIGINT NOT NULL REFERENCES lessons(id),
  created_at TEXT NOT NULL,
  PRIMARY KEY (user_id, lesson_id)
);

CREATE INDEX ix_enrolments_lesson ON enrolments (lesson_id, user_id);

CREATE TABLE checkins (
  user_id BIGINT NOT NULL REFERENCES users(id),
  schedule_id BIGINT NOT NULL REFERENCES schedule(id),
  created_at TEXT NOT NULL,
  PRIMARY KEY (user_id, schedule_id)
);

CREATE TABLE balances (
  user_id BIGINT NOT NULL PRIMARY KEY REFERENCES users(id),
  value DOUBLE PRECISION NOT NULL DEFAULT 0,
  max_value BIGINT NOT NULL DEFAULT 0
);

-- Never more of a card than its BIN, its last four digits and a name.
CREATE TABLE payment_cards (
  id {pk},
  user_id BIGINT NOT NULL REFERENCES users(id),
  bin TEXT NOT NULL CHECK (length(bin) BETWEEN 6 AND 8),
  last4 TEXT NOT NULL CHECK (length(last4) = 4),
  name TEXT NOT NULL
);

CREATE INDEX ix_payment_cards_user ON payment_cards (user_id);

-- link_type: parent, child, sibling, guardian (names localised by the server).
CREATE TABLE linked_users (
  user_id BIGINT NOT NULL REFERENCES users(id),
  linked_user_id BIGINT NOT NULL REFERENCES users(id),
  link_type TEXT NOT NULL,
  PRIMARY KEY (user_id, linked_user_id)
);

CREATE TABLE refresh_tokens (
  id {pk},
  user_id BIGINT NOT NULL REFERENCES users(id),
  token_hash TEXT NOT NULL UNIQUE,
  jti TEXT NOT NULL,
  created_at TEXT NOT NULL,
  expires_at TEXT NOT NULL,
  revoked BIGINT NOT NULL DEFAULT 0
);

-- Reference data every deployment needs.
INSERT INTO languages (code, name, flag, sort) VALUES ('en', 'English', 'flag-en.png', 1);
INSERT INTO languages (code, name, flag, sort) VALUES ('uk', 'Українська', 'flag-uk.png', 2);
INSERT INTO genders (code, sort) VALUES ('male', 1);
INSERT INTO genders (code, sort) VALUES ('female', 2);
INSERT INTO gender_names (gender_id, lang, name) SELECT id, 'en', 'Male' FROM genders WHERE code = 'male';
INSERT INTO gender_names (gender_id, lang, name) SELECT id, 'en', 'Female' FROM genders WHERE code = 'female';
INSERT INTO gender_names (gender_id, lang, name) SELECT id, 'uk', 'Чоловіча' FROM genders WHERE code = 'male';
INSERT INTO gender_names (gender_id, lang, name) SELECT id, 'uk', 'Жіноча' FROM genders WHERE code = 'female';
